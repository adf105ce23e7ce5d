/*
 * Drives one part of a scene object's transform from the value it has when the tween begins to a
 * fixed end value. The base tween calls Begin once, after any delay, to capture the start and
 * resolve a relative end, then Apply on each update with eased progress. Rotation uses the
 * quaternion pair and the other channels the vector pair. Apply ignores the run number, so a
 * restarted loop replays the same path.
 */
using System.Numerics;

namespace Warbanner.Engine.Tweens;

/// <summary>
/// Moves, scales or turns a scene object. Written against the transform directly (no getter and setter
/// delegates) because whole armies sink and castles move with these.
/// </summary>
internal sealed class TransformTween : Tween
{
    private readonly Transform transform;
    private readonly TransformChannel channel;
    private Vector3 start;
    private Vector3 end;
    private Quaternion startRotation;
    private Quaternion endRotation;

    public TransformTween(SceneObject obj, TransformChannel channel, Vector3 end, float duration)
        : base(duration, obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        transform = obj.Transform;
        this.channel = channel;
        this.end = end;
    }

    public TransformTween(SceneObject obj, Quaternion endRotation, float duration)
        : this(obj, TransformChannel.Rotation, Vector3.Zero, duration)
    {
        // Slerp expects unit quaternions.
        this.endRotation = Quaternion.Normalize(endRotation);
    }

    private protected override void Begin()
    {
        switch (channel)
        {
            case TransformChannel.LocalPosition:
                start = transform.LocalPosition;
                break;
            case TransformChannel.LocalScale:
                start = transform.LocalScale;
                break;
            case TransformChannel.Rotation:
                startRotation = transform.Rotation;
                if (IsRelative)
                {
                    // The offset is multiplied on the right, so it turns the object about its own
                    // axes.
                    endRotation = Quaternion.Normalize(startRotation * endRotation);
                }

                return;
            default:
                start = transform.Position;
                break;
        }

        if (IsRelative)
        {
            // Start y 5 with a relative end of -3 gives 2; running this twice would add the start
            // again.
            end += start;
        }
    }

    private protected override void Apply(float eased, int loop)
    {
        switch (channel)
        {
            case TransformChannel.Position:
                transform.Position = Vector3.Lerp(start, end, eased);
                break;
            case TransformChannel.PositionX:
                // Re-reading the current position keeps the other two axes as they are now, so
                // MoveX and MoveY can run together.
                var px = transform.Position;
                px.X = MathUtil.Lerp(start.X, end.X, eased);
                transform.Position = px;
                break;
            case TransformChannel.PositionY:
                var py = transform.Position;
                py.Y = MathUtil.Lerp(start.Y, end.Y, eased);
                transform.Position = py;
                break;
            case TransformChannel.PositionZ:
                var pz = transform.Position;
                pz.Z = MathUtil.Lerp(start.Z, end.Z, eased);
                transform.Position = pz;
                break;
            case TransformChannel.LocalPosition:
                transform.LocalPosition = Vector3.Lerp(start, end, eased);
                break;
            case TransformChannel.LocalScale:
                transform.LocalScale = Vector3.Lerp(start, end, eased);
                break;
            case TransformChannel.Rotation:
                // Slerp takes the shorter arc: a relative turn of 270 degrees plays as 90 the
                // other way.
                transform.Rotation = Quaternion.Slerp(startRotation, endRotation, eased);
                break;
        }
    }
}
