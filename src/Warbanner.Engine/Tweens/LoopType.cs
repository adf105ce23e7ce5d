namespace Warbanner.Engine.Tweens;

/// <summary>What a looping tween does at the end of each run.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play forward again.</summary>
    Restart,

    /// <summary>Play backwards to the start, then forwards again (a pulse or a blink).</summary>
    Yoyo,
}
