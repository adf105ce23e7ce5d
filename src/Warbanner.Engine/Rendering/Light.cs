using System.Numerics;

namespace Warbanner.Engine.Rendering;

/// <summary>The scene's sun. Without one the window lights the field from the south-west at 45°.</summary>
public sealed class Light : Component
{
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.5f, -0.7071f, 0.5f));

    /// <summary>The way the light travels (from the sun towards the ground).</summary>
    public Vector3 direction = DefaultDirection;

    /// <summary>Colour of the sunlight ("#RRGGBB").</summary>
    public string colour = "#FFF0D6";

    /// <summary>Colour of the shade, the sky's cool bounce.</summary>
    public string ambient = "#8C9DB8";

    public float intensity = 1f;

    protected internal override void OnEnabled() => Scene.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisabled() => SceneOrNull?.GetSystem<RenderRegistry>().Remove(this);
}
