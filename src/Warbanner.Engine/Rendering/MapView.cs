using System.Numerics;

namespace Warbanner.Engine.Rendering;

/// <summary>
/// A flat view straight down onto the map's plane: world X to the right, world Y up the screen, centred on
/// <see cref="center"/> with <see cref="viewHeight"/> world units from the window's top to its bottom.
/// The shapes of a scene with a map view are drawn and tapped through it.
/// </summary>
public sealed class MapView : Behaviour
{
    [ContentDoc("World point at the window's centre.")]
    public Vector2 center;

    [ContentDoc("World units from the window's top edge to its bottom edge.")]
    public float viewHeight = 10f;

    [ContentDoc("Colour behind everything the shapes leave uncovered.")]
    public UI.Colour background = UI.Colour.FromBytes(0x2B, 0x4A, 0x5E);

    /// <summary>Window pixels per world unit.</summary>
    public float Scale(Vector2 screenSize) => screenSize.Y / MathF.Max(1e-3f, viewHeight);

    public Vector2 WorldToScreen(Vector2 world, Vector2 screenSize)
    {
        var scale = Scale(screenSize);
        return new Vector2((screenSize.X * 0.5f) + ((world.X - center.X) * scale), (screenSize.Y * 0.5f) - ((world.Y - center.Y) * scale));
    }

    public Vector2 ScreenToWorld(Vector2 pixel, Vector2 screenSize)
    {
        var scale = Scale(screenSize);
        return new Vector2(center.X + ((pixel.X - (screenSize.X * 0.5f)) / scale), center.Y - ((pixel.Y - (screenSize.Y * 0.5f)) / scale));
    }

    protected internal override void OnEnabled() => Scene.GetSystem<ShapeRegistry>().View = this;

    protected internal override void OnDisabled()
    {
        if (SceneOrNull?.TryGetSystem<ShapeRegistry>() is { } registry && registry.View == this)
            registry.View = null;
    }
}
