/*
 * Gives ValueTween its Vector3 arithmetic; Vector3.Lerp does not clamp t, so an eased value above
 * 1 carries the result past the end.
 */
using System.Numerics;

namespace Warbanner.Engine.Tweens;

internal sealed class Vector3Tween : ValueTween<Vector3>
{
    public Vector3Tween(ITweenTarget target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        : base(target, getter, setter, end, duration)
    {
    }

    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);

    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
}
