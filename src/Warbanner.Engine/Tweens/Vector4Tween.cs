/*
 * Gives ValueTween its Vector4 arithmetic; Vector4.Lerp does not clamp t, so an eased value above
 * 1 carries the result past the end.
 */
using System.Numerics;

namespace Warbanner.Engine.Tweens;

internal sealed class Vector4Tween : ValueTween<Vector4>
{
    public Vector4Tween(ITweenTarget target, Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration)
        : base(target, getter, setter, end, duration)
    {
    }

    protected override Vector4 Lerp(Vector4 from, Vector4 to, float t) => Vector4.Lerp(from, to, t);

    protected override Vector4 Add(Vector4 a, Vector4 b) => a + b;
}
