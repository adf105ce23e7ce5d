using System.Numerics;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Physics;

/// <summary>
/// A physics shape on a scene object. It follows the object's world position, rotation and lossy scale.
/// A trigger reports contacts (enter and exit) to the behaviours of both objects; it never pushes anything.
/// </summary>
[Recyclable]
public abstract class Collider : Component
{
    /// <summary>Reports contacts instead of being solid.</summary>
    public bool isTrigger;

    /// <summary>Layer for the layer matrix and query masks.</summary>
    public PhysicsLayer layer = PhysicsLayer.Default;

    /// <summary>Blocks walking: the navigation grid bakes it out.</summary>
    public bool isObstacle;

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 center;

    private WorldShape shape;
    private Transform? boundTransform;
    private Rigidbody? attachedRigidbody;
    private long seenVersion = long.MinValue;

    /// <summary>The rigid body this collider moves with: on its own object or the nearest ancestor.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get => attachedRigidbody;
        internal set
        {
            attachedRigidbody = value;
            AttachedBodyId = value?.BodyId ?? 0;
        }
    }

    /// <summary>The attached body's id (0 for none), kept here so the pair search need not visit the body.</summary>
    internal int AttachedBodyId { get; private set; }

    /// <summary>The shape's centre in the world.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            RefreshShape();
            return shape.Center;
        }
    }

    /// <summary>Lowest corner of the world-aligned box round the shape.</summary>
    public Vector3 BoundsMin
    {
        get
        {
            RefreshShape();
            return shape.Min;
        }
    }

    /// <summary>Highest corner of the world-aligned box round the shape.</summary>
    public Vector3 BoundsMax
    {
        get
        {
            RefreshShape();
            return shape.Max;
        }
    }

    /// <summary>Straight-line distance from a world point to the shape's surface; 0 for a point inside.</summary>
    public float DistanceTo(Vector3 point)
    {
        RefreshShape();
        if (shape.Kind == ShapeKind.Box)
        {
            return MathF.Sqrt(ShapeMath.SegmentBoxDistanceSquared(point, point, shape));
        }

        return MathF.Max(0f, MathF.Sqrt(ShapeMath.PointSegmentDistanceSquared(point, shape.A, shape.B)) - shape.Radius);
    }

    /// <summary>The slot of this collider in its world's physics, -1 while it takes no part.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>Object creation order, then place among the object's components: the engine's order for ties.</summary>
    internal long SortKey { get; set; }

    /// <summary>Grid cells this collider is filed under.</summary>
    internal CellRange Cells { get; set; }

    /// <summary>Which of the two grids holds the collider.</summary>
    internal bool FiledAsTrigger { get; set; }

    internal ref readonly WorldShape Shape => ref shape;

    /// <summary>The transform the shape was last built from, if any (a walk over colliders fetches it ahead).</summary>
    internal Transform? ShapeTransform => boundTransform;

    /// <summary>Counts rebuilds of the world shape, so the grid knows when to re-file the collider.</summary>
    internal int ShapeVersion { get; private set; }

    /// <summary>The shape version the grid last filed this collider for.</summary>
    internal int FiledShapeVersion { get; set; } = -1;

    /// <summary>Recomputes the world shape if the object moved or a field changed; true when it did.</summary>
    internal bool RefreshShape()
    {
        var transform = boundTransform ??= Transform;
        var version = transform.Version;
        if (version == seenVersion && !FieldsChanged())
        {
            return false;
        }

        seenVersion = version;
        shape = BuildShape(transform);
        ShapeVersion++;
        return true;
    }

    /// <summary>Whether the shape, where its object stands now, overlaps <paramref name="probe"/> (as the overlap queries test it).</summary>
    internal bool Overlaps(in WorldShape probe)
    {
        RefreshShape();
        return ShapeMath.Overlaps(probe, shape);
    }

    /// <summary>The shape in world space for the transform's current pose.</summary>
    internal abstract WorldShape BuildShape(Transform transform);

    /// <summary>Compares the shape fields with the ones last built from, and remembers the current ones.</summary>
    internal abstract bool FieldsChanged();

    protected internal override void OnEnabled() => Scene.GetSystem<PhysicsSystem>().Register(this);

    protected internal override void OnDisabled() => SceneOrNull?.TryGetSystem<PhysicsSystem>()?.Unregister(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
