namespace Warbanner.Desktop.Cli;

/// <summary>
/// The one-line summary of a headless run, printed as JSON. Frame figures are those of the battle bench: bytes per
/// frame leave out what creating units and projectiles allocates (given apart), collections are counted per
/// simulated minute.
/// </summary>
public sealed record HeadlessReport(
    string scene,
    int seed,
    long frames,
    double simulatedSeconds,
    double wallSeconds,
    double frameMsMean,
    double frameMsP99,
    double bytesPerFrame,
    double gcPerMinute,
    double instantiationBytesPerFrame,
    int objects,
    int errors)
{
    /// <summary>Megabytes the managed heap held alive ten minutes of game time in; absent in shorter runs.</summary>
    public double? heapAtMinute10Mb { get; init; }

    /// <summary>Megabytes the managed heap held alive at the end of the run.</summary>
    public double? heapAtEndMb { get; init; }

    /// <summary>The heap at the end over the heap at minute ten: near 1 when nothing leaks.</summary>
    public double? heapGrowth { get; init; }

    /// <summary>With --record-replay: where the recording was written.</summary>
    public string? replayFile { get; init; }

    /// <summary>With --replay: the fingerprints compared, and the first frame whose state differed (absent when all agreed).</summary>
    public int? replayCompared { get; init; }

    public long? replayFirstDifferentFrame { get; init; }

    /// <summary>"victory", "defeat" or "none" in a battle; absent elsewhere.</summary>
    public string? outcome { get; init; }

    /// <summary>Seconds of battle the controller counted (it stops at the outcome).</summary>
    public double? battleTime { get; init; }

    public int? enemiesKilled { get; init; }

    /// <summary>The player's units killed.</summary>
    public int? unitsLost { get; init; }

    /// <summary>Gold the player's gatherers carried home.</summary>
    public double? goldMined { get; init; }

    public double? gold { get; init; }

    /// <summary>The stars the victory earned, 0 for a defeat or an unfinished battle.</summary>
    public int? stars { get; init; }

    public double? enemyGold { get; init; }

    /// <summary>The stored gem balance after the run.</summary>
    public int? gems { get; init; }

    /// <summary>Castle strength left on each side.</summary>
    public double? playerCastles { get; init; }

    public double? enemyCastles { get; init; }

    /// <summary>Most units alive at once, both sides.</summary>
    public int? unitsPeak { get; init; }

    /// <summary>On the campaign map: the scene of the next mission; absent when every examined mission is won.</summary>
    public string? nextMission { get; init; }

    /// <summary>On the campaign map: the region numbers the player holds, and those a tap would open, in the map's order.</summary>
    public IReadOnlyList<int>? playerRegions { get; init; }

    public IReadOnlyList<int>? attackableRegions { get; init; }

    /// <summary>With --record-audio: the seconds of sound written and the loudest sample in dB under full scale (absent when silent).</summary>
    public double? audioSeconds { get; init; }

    public double? audioPeakDb { get; init; }
}
