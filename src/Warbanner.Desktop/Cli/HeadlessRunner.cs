using Warbanner.Engine;

namespace Warbanner.Desktop.Cli;

/// <summary>
/// Runs a world without a window at a fixed 1/60 s frame, as fast as the machine allows, and measures it. The run
/// lasts as many game frames as the seconds ask for: at a game speed of 3× each window frame runs three of them,
/// so the same battle takes a third of the frames and ends alike.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static HeadlessReport Run(Scene scene, string sceneName, int seed, double seconds, Action<Scene>? everyFrame = null)
    {
        var frames = (int)Math.Ceiling(seconds / FrameSeconds);
        var started = CostClock.Now();
        var meter = new FrameMeter(scene, frames);
        var firstFrame = scene.Time.FrameCount;
        while (scene.Time.FrameCount - firstFrame < frames)
        {
            everyFrame?.Invoke(scene);
            meter.Step(FrameSeconds);
        }

        var figures = meter.Finish();
        var wallMilliseconds = CostClock.MillisecondsSince(started);
        return new HeadlessReport(
            sceneName,
            seed,
            figures.Frames,
            figures.SimulatedSeconds,
            Math.Round(wallMilliseconds / 1000.0, 3),
            figures.FrameMsMean,
            figures.FrameMsP99,
            figures.BytesPerFrame,
            figures.CollectionsPerMinute,
            figures.CreationBytesPerFrame,
            scene.ObjectCount,
            scene.Log.ErrorCount);
    }
}
