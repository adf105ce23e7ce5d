/*
 * Gives ValueTween its Vector2 arithmetic; Vector2.Lerp does not clamp t, so an eased value above
 * 1 carries the result past the end.
 */
using System.Numerics;

namespace Warbanner.Engine.Tweens;

internal sealed class Vector2Tween : ValueTween<Vector2>
{
    public Vector2Tween(ITweenTarget target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        : base(target, getter, setter, end, duration)
    {
    }

    protected override Vector2 Lerp(Vector2 from, Vector2 to, float t) => Vector2.Lerp(from, to, t);

    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
}
