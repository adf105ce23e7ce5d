/*
 * Supplies the float arithmetic for ValueTween; Lerp does not clamp, so a t outside 0..1 gives
 * values beyond the ends.
 */
namespace Warbanner.Engine.Tweens;

internal sealed class FloatTween : ValueTween<float>
{
    public FloatTween(ITweenTarget target, Func<float> getter, Action<float> setter, float end, float duration)
        : base(target, getter, setter, end, duration)
    {
    }

    protected override float Lerp(float from, float to, float t) => from + ((to - from) * t);

    protected override float Add(float a, float b) => a + b;
}
