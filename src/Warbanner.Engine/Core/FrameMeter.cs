
namespace Warbanner.Engine;

/// <summary>
/// Times a run of frames of one world and sums up its cost: mean and 99th-percentile frame time, bytes allocated
/// per frame with what creating objects allocates counted apart, and collections per simulated minute. Only the
/// frame steps are timed; what the caller does between them (placing units, say) is not.
/// </summary>
public sealed class FrameMeter
{
    private readonly Scene scene;
    private readonly FrameProfile? previousProfile;
    private readonly List<double> costs;
    private readonly int collectionsAtStart;
    private readonly long bytesAtStart;
    private double simulated;

    public FrameMeter(Scene scene, int expectedFrames = 0)
    {
        this.scene = scene;
        costs = new List<double>(expectedFrames);
        previousProfile = scene.Profile;
        scene.Profile = Profile;
        collectionsAtStart = GC.CollectionCount(0);
        bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Where the measured frames spent their time and bytes, phase by phase.</summary>
    public FrameProfile Profile { get; } = new();

    /// <summary>Runs and times one frame of <paramref name="delta"/> real seconds.</summary>
    public void Step(float delta)
    {
        var start = CostClock.Now();
        var before = scene.Time.Now;
        scene.Step(delta);
        costs.Add(CostClock.MillisecondsSince(start));
        simulated += scene.Time.Now - before;
    }

    /// <summary>Stops counting, gives the world its former profile back, and sums up.</summary>
    public FrameFigures Finish()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
        var collections = GC.CollectionCount(0) - collectionsAtStart;
        scene.Profile = previousProfile;
        var frames = costs.Count;
        if (frames == 0)
        {
            return new FrameFigures(0, 0, 0, 0, 0, 0, 0);
        }

        var sorted = costs.ToArray();
        Array.Sort(sorted);
        var creations = Profile.InstantiationBytes;
        return new FrameFigures(
            frames,
            Math.Round(simulated, 3),
            Math.Round(sorted.Average(), 4),
            Math.Round(sorted[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)], 4),
            Math.Round((double)(bytes - creations) / frames, 1),
            Math.Round((double)creations / frames, 1),
            simulated <= 0 ? 0 : Math.Round(collections / (simulated / 60.0), 2));
    }
}

/// <summary>The sums of a <see cref="FrameMeter"/>; bytes per frame leave out creations, given apart.</summary>
public readonly record struct FrameFigures(
    int Frames,
    double SimulatedSeconds,
    double FrameMsMean,
    double FrameMsP99,
    double BytesPerFrame,
    double CreationBytesPerFrame,
    double CollectionsPerMinute);
