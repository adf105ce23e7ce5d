using Warbanner.Engine.UI;

namespace Warbanner.Engine.Rendering;

/// <summary>
/// A circle the window draws on the ground around its object, for showing a reach while a level is tuned (a
/// hero's heal or shield radius, a tower's range). The game adds one where a "show range" switch is on.
/// </summary>
public sealed class RangeRing : Component
{
    public float radius;

    public Colour colour = Colour.White;

    protected internal override void OnEnabled() => Scene.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisabled() => SceneOrNull?.GetSystem<RenderRegistry>().Remove(this);
}
