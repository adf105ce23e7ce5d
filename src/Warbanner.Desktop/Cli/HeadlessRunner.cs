using System.Diagnostics;
using Warbanner.Engine;

namespace Warbanner.Desktop.Cli;

/// <summary>Runs a world without a window at a fixed 1/60 s frame, as fast as the machine allows, and measures it.</summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static HeadlessReport Run(Scene scene, string sceneName, int seed, double seconds, Action<Scene>? everyFrame = null)
    {
        var frames = (long)Math.Ceiling(seconds / FrameSeconds);
        var costs = new double[frames];
        var profile = new FrameProfile();
        var previousProfile = scene.Profile;
        scene.Profile = profile;
        var collections = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        var simulated = 0.0;
        for (long i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            everyFrame?.Invoke(scene);
            scene.Step(FrameSeconds);
            costs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            simulated += FrameSeconds * scene.Time.Scale;
        }

        total.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes - profile.InstantiationBytes;
        collections = GC.CollectionCount(0) - collections;
        scene.Profile = previousProfile;
        Array.Sort(costs);
        var mean = frames == 0 ? 0 : costs.Average();
        var p99 = frames == 0 ? 0 : costs[Math.Min(costs.Length - 1, (int)Math.Ceiling(costs.Length * 0.99) - 1)];
        return new HeadlessReport(
            sceneName,
            seed,
            frames,
            Math.Round(simulated, 3),
            Math.Round(total.Elapsed.TotalSeconds, 3),
            Math.Round(mean, 4),
            Math.Round(p99, 4),
            frames == 0 ? 0 : Math.Round((double)bytes / frames, 1),
            simulated <= 0 ? 0 : Math.Round(collections / (simulated / 60.0), 2),
            frames == 0 ? 0 : Math.Round((double)profile.InstantiationBytes / frames, 1),
            scene.ObjectCount,
            scene.Log.ErrorCount);
    }
}
