/*
 * Checks the easing curves twice: directly through Easing.Evaluate, and through tweens played in a
 * TweenWorld, where the end value and the default curve show. AllEases feeds each member of the
 * Ease enum to the general rules, while fixed points pin the shape of single curves.
 */
using Warbanner.Engine.Tweens;

namespace Warbanner.Engine.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reading the enum itself brings a newly added easing under these rules without a change
        // here. One that overshoots 1 or swings back would fail them.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_starts_at_0_ends_exactly_at_1_and_never_turns_back(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0 to 1 is held at the nearer end.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        var previous = 0f;
        for (var i = 1; i <= 1000; i++)
        {
            var value = Easing.Evaluate(ease, i / 1000f);
            Assert.True(value >= previous - 1e-6f && value <= 1f + 1e-6f, $"{ease} at {i / 1000f}: {value} after {previous}");
            previous = value;
        }
    }

    /// <summary>
    /// InOutQuad, for example, gives 2 × 0.25² = 0.125 at 0.25, and 1 - 2 × 0.25² = 0.875 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.06699f)]
    [InlineData(Ease.InOutCirc, 0.75f, 0.93301f)]
    public void Easings_follow_their_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-4f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void A_tween_with_any_easing_lands_exactly_on_its_end_value(Ease ease)
    {
        var world = new TweenWorld();
        var panel = world.Create("Panel");
        world.Tweens.MoveY(panel, -200f, 0.4f).SetEase(ease);

        // Half a second outlasts the 0.4 s tween, so the exact comparison below sees its final
        // value.
        world.Seconds(0.5f);

        Assert.Equal(-200f, panel.Transform.Position.Y);
    }

    [Fact]
    public void The_default_easing_is_out_quad()
    {
        var world = new TweenWorld();
        var panel = world.Create("Panel");

        Assert.Equal(Ease.OutQuad, world.Tweens.MoveX(panel, 1f, 1f).Ease);
        world.Seconds(0.5f);

        // Halfway through, out-quad gives 1 - 0.5² = 0.75, where a linear tween would be at 0.5.
        Assert.Equal(0.75f, panel.Transform.Position.X, 0.01f);
    }
}
