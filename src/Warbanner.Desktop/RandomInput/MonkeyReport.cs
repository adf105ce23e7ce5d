namespace Warbanner.Desktop.RandomInput;

/// <summary>
/// What a monkey run did, printed as one JSON line: events sent, frames played, the scenes it reached (how many
/// times each was loaded), and the first broken rule with the event that broke it.
/// </summary>
public sealed record MonkeyReport(
    int seed,
    int events,
    long frames,
    double wallSeconds,
    int buttonsPressed,
    int quits,
    IReadOnlyDictionary<string, int> scenesLoaded)
{
    /// <summary>The event (counted from 1) after which a rule was found broken; absent when none was.</summary>
    public int? faultAtEvent { get; init; }

    public string? fault { get; init; }

    /// <summary>The scene the fault was found in, and the event that came before it.</summary>
    public string? faultScene { get; init; }

    public string? faultEvent { get; init; }
}
