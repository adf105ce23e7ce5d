namespace Warbanner.Desktop.Cli;

/// <summary>The one-line summary of a headless run, printed as JSON.</summary>
public sealed record HeadlessReport(
    string scene,
    int seed,
    long frames,
    double simulatedSeconds,
    double wallSeconds,
    double frameMsMean,
    double frameMsP99,
    int objects,
    int errors)
{
    /// <summary>"victory", "defeat" or "running" in a battle; absent elsewhere.</summary>
    public string? outcome { get; init; }

    public double? battleSeconds { get; init; }

    public int? kills { get; init; }

    public double? gold { get; init; }
}
