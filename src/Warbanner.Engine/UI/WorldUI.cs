using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>
/// The root of a small interface standing in the world (a health bar, a row of stars, an ability panel).
/// Its elements are laid out on a plane of <see cref="size"/> world units centred on the object, which the
/// renderer turns to the camera.
/// </summary>
public sealed class WorldUI : Component
{
    /// <summary>Place in the interface's list of these, -1 in none.</summary>
    internal int ListSlot = -1;

    public Vector2 size = new(1.2f, 0.15f);

    /// <summary>The plane's rectangle: X right, Y up, centred on the object, in world units.</summary>
    public RectF PlaneRect => new(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);

    /// <summary>The rotation that faces the plane to a camera at <paramref name="cameraPosition"/>.</summary>
    public Quaternion FacingRotation(Vector3 cameraPosition) => Billboard.Facing(Transform.Position, cameraPosition);

    /// <summary>Turns the object to face the camera (the window calls this before drawing).</summary>
    public void FaceCamera(Vector3 cameraPosition) => Transform.Rotation = FacingRotation(cameraPosition);

    /// <summary>A point of the plane in the world, with the plane turned by <paramref name="facing"/>.</summary>
    public Vector3 PlaneToWorld(Vector2 planePoint, Quaternion facing)
    {
        var scale = Transform.LossyScale;
        var local = new Vector3(planePoint.X * scale.X, planePoint.Y * scale.Y, 0f);
        return Transform.Position + Vector3.Transform(local, facing);
    }

    protected internal override void OnEnabled() => Scene.GetSystem<UISystem>().Register(this);

    protected internal override void OnDisabled() => SceneOrNull?.TryGetSystem<UISystem>()?.Unregister(this);
}
