/*
 * Checks that SceneDriver.Until runs the scene until a condition holds and returns the frames
 * taken, or throws a TimeoutException once its limit in seconds has passed.
 */
using Warbanner.Engine.Testing;

namespace Warbanner.Engine.Tests.Testing;

public sealed class SceneDriverTests
{
    [Theory]
    [InlineData(0.5, 1.0, 30)]
    [InlineData(0.0, 1.0, 0)]
    [InlineData(1.0, 1.0, 60)]
    public void A_wait_returns_the_frames_it_took_once_its_step_happens(double happensAt, double limit, int frames)
    {
        var driver = new SceneDriver(new Scene());

        // The clock runs at 60 frames a second, so 0.5 s takes 30 frames. A mark at 0 takes none,
        // as the condition is tested before the first frame. The 1e-6 absorbs rounding in the
        // summed time.
        Assert.Equal(frames, driver.Until("the clock passes the mark", () => driver.Scene.Time.Now >= happensAt - 1e-6, limit));
    }

    [Fact]
    public void A_wait_that_runs_out_names_its_step()
    {
        var driver = new SceneDriver(new Scene());

        var failure = Assert.Throws<TimeoutException>(() => driver.Until("the gate opens", () => false, 0.5));

        Assert.Contains("\"the gate opens\"", failure.Message, StringComparison.Ordinal);
        Assert.Contains("0.5 s", failure.Message, StringComparison.Ordinal);
    }
}
