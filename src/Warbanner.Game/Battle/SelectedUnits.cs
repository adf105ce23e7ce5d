using Warbanner.Engine;

namespace Warbanner.Game.Battle;

/// <summary>
/// The army holder: the troops picked on the army selection screen. One instance lives for the whole run of a
/// world; a copy in a later scene removes itself so the first stays the only one, with its list intact.
/// </summary>
public sealed class SelectedUnits : Behaviour
{
    public List<Troop> troops = new();

    /// <summary>The live army holder of the world, if one has been created.</summary>
    public static SelectedUnits? InstanceIn(Scene scene) =>
        scene.Services.TryGet<SelectedUnits>() is { IsAlive: true } holder ? holder : null;

    protected override void OnAwake()
    {
        Scene.KeepOnSceneChange(Owner);
        var existing = InstanceIn(Scene);
        if (existing is not null && !ReferenceEquals(existing, this))
        {
            Scene.Destroy(Owner);
            return;
        }

        Scene.Services.Set(this);
    }
}
