namespace Warbanner.Engine.Tweens;

/// <summary>One step of a sequence: a tween or a callback, placed at a time from the sequence's start.</summary>
internal struct SequenceEntry
{
    public SequenceEntry(float at, Tween? tween, Action? callback)
    {
        At = at;
        Tween = tween;
        Callback = callback;
        LastLocal = float.NaN;
    }

    public float At { get; }

    public Tween? Tween { get; }

    public Action? Callback { get; }

    /// <summary>The tween's own time last shown (NaN before it was ever shown), so a finished step is not re-applied.</summary>
    public float LastLocal { get; set; }
}
