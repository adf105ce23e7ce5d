using System.Numerics;
using Warbanner.Engine.UI;

namespace Warbanner.Engine.Rendering;

/// <summary>
/// A see-through glowing sphere the window draws around its object (a holy shield's dome); the ground hides its
/// lower half when its centre sits low.
/// </summary>
public sealed class GlowDome : Component
{
    public float radius = 1f;

    /// <summary>Where the centre sits from the object's position.</summary>
    public Vector3 offset;

    /// <summary>The dome's colour; its alpha is how much of what lies behind it shows through.</summary>
    public Colour colour = new(1f, 0.85f, 0.4f, 0.25f);

    protected internal override void OnEnabled() => Scene.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisabled() => SceneOrNull?.GetSystem<RenderRegistry>().Remove(this);
}
