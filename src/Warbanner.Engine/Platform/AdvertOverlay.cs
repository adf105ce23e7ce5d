namespace Warbanner.Engine.Platform;

/// <summary>
/// Drives the world's advertising client once a frame on real time, after routines, so a rewarded break counts
/// down while the game speed factor is 0 and its outcome lands between frames.
/// </summary>
public sealed class AdvertOverlay : SceneSystem
{
    /// <summary>The world's advertising client, or null when none is installed.</summary>
    public IAdvertising? Advertising => Scene.Services.TryGet<IAdvertising>();

    /// <summary>What the overlay shows now; hidden when there is no client.</summary>
    public AdvertScreen Screen => Advertising?.Screen ?? AdvertScreen.Hidden;

    /// <summary>Installs <paramref name="advertising"/> into the world and makes sure the overlay runs.</summary>
    public static AdvertOverlay Install(Scene scene, IAdvertising advertising)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Services.Set(advertising);
        return scene.GetSystem<AdvertOverlay>();
    }

    protected internal override void OnLateFrame(float delta, float unscaledDelta) => Advertising?.Update(unscaledDelta);
}
