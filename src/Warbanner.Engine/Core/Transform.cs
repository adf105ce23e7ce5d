using System.Numerics;

namespace Warbanner.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are cached and
/// recomputed only when this transform or one of its ancestors moved. A change stamps this transform alone (the
/// parts carried under a moving unit are not visited): a reader compares the newest stamp up its chain with the
/// one its cache was made for. Stamps come from one counter for every transform, so <see cref="LatestVersion"/>
/// unchanged tells a cache over many poses that none of them changed.
/// </summary>
public sealed class Transform
{
    // Stamps come from one counter, so the newest up a chain tells whether anything on it changed since.
    private static long lastStamp;

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private long changedAt = NextStamp();
    private long cachedFor = -1;

    internal Transform(SceneObject owner)
    {
        Owner = owner;
    }

    public SceneObject Owner { get; }

    public Transform? Parent => ParentTransform;

    // The parent's transform, kept here as well (the object writes both), so that reading a pose up a chain
    // touches transforms alone.
    internal Transform? ParentTransform { get; set; }

    /// <summary>Changes whenever the world pose may have changed (this transform's or an ancestor's); physics compares it.</summary>
    public long Version => Stamp();

    /// <summary>
    /// The newest stamp given to any transform. While it stays the same no pose anywhere changed (nothing moved,
    /// turned, was scaled or given another parent), so a cache over the poses of many objects still holds.
    /// </summary>
    public static long LatestVersion => Volatile.Read(ref lastStamp);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldPosition;
        }

        set
        {
            var parent = Parent;
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }

        set
        {
            var parent = Parent;
            localRotation = parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            MarkDirty();
        }
    }

    /// <summary>The scale in the world (the product of the scales up the chain, ignoring skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return worldScale;
        }
    }

    public Vector3 Forward
    {
        get => MathUtil.Forward(Rotation);
        set => Rotation = MathUtil.LookRotation(value);
    }

    public Vector3 Right => MathUtil.Right(Rotation);

    public Vector3 Up => MathUtil.Up(Rotation);

    /// <summary>The world matrix (System.Numerics row-vector order: scale, rotate, translate).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRotation) *
                   Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var p = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(
            SafeDivide(p.X, worldScale.X),
            SafeDivide(p.Y, worldScale.Y),
            SafeDivide(p.Z, worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the forward axis towards a world point, keeping up towards +Y.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = MathUtil.LookRotation(direction);
        }
    }

    /// <summary>Turns towards a rotation by at most <paramref name="maxDegrees"/>.</summary>
    public void RotateTowards(Quaternion target, float maxDegrees) =>
        Rotation = MathUtil.RotateTowards(Rotation, target, maxDegrees);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = Quaternion.Normalize(localRotation * MathUtil.Euler(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z));

    /// <summary>Stamps this pose as changed.</summary>
    internal void MarkDirty() => changedAt = NextStamp();

    internal void ForceDirty() => MarkDirty();

    private static long NextStamp() => Interlocked.Increment(ref lastStamp);

    // The newest change on the chain from this transform up to its root.
    private long Stamp()
    {
        var stamp = changedAt;
        for (var p = ParentTransform; p is not null; p = p.ParentTransform)
        {
            stamp = Math.Max(stamp, p.changedAt);
        }

        return stamp;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private void Refresh()
    {
        var stamp = Stamp();
        if (stamp == cachedFor)
        {
            return;
        }

        var parent = Parent;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            worldPosition = parent.TransformPoint(localPosition);
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            worldScale = parent.LossyScale * localScale;
        }

        cachedFor = stamp;
    }
}
