using System.Numerics;

namespace Warbanner.Engine.Tweens;

/// <summary>
/// Jolts a position, rotation, scale or any vector value about where it is. The shake adds only the change of
/// its offset each update, so a move of the same object at the same time (a castle sinking while it shakes)
/// still arrives where it should.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly ShakeChannel channel;
    private readonly Transform? transform;
    private readonly Func<Vector3>? getter;
    private readonly Action<Vector3>? setter;
    private readonly Vector3[] points;
    private Vector3 applied;

    public ShakeTween(SceneObject obj, ShakeChannel channel, Vector3[] points, float duration)
        : base(duration, obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        transform = obj.Transform;
        this.channel = channel;
        this.points = points;
        Ease = Ease.Linear;
    }

    public ShakeTween(ITweenTarget target, Func<Vector3> getter, Action<Vector3> setter, Vector3[] points, float duration)
        : base(duration, target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        channel = ShakeChannel.Value;
        this.getter = getter;
        this.setter = setter;
        this.points = points;
        Ease = Ease.Linear;
    }

    private protected override void Begin() => applied = Vector3.Zero;

    private protected override void Apply(float eased, int loop)
    {
        var offset = ShakePath.Sample(points, eased);
        var change = offset - applied;
        if (change == Vector3.Zero)
        {
            return;
        }

        switch (channel)
        {
            case ShakeChannel.Position:
                transform!.Position += change;
                break;
            case ShakeChannel.Scale:
                transform!.LocalScale += change;
                break;
            case ShakeChannel.Rotation:
                transform!.LocalRotation = Quaternion.Normalize(
                    transform.LocalRotation * Quaternion.Inverse(Euler(applied)) * Euler(offset));
                break;
            default:
                setter!(getter!() + change);
                break;
        }

        applied = offset;
    }

    private static Quaternion Euler(Vector3 degrees) => MathUtil.Euler(degrees.X, degrees.Y, degrees.Z);
}
