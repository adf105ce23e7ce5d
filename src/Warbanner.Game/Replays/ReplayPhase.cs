namespace Warbanner.Game.Replays;

/// <summary>Where in its frame a command reached the battle, so a playback gives it back at the same point.</summary>
public enum ReplayPhase
{
    /// <summary>Among the behaviours' frame steps: hotkeys, the autoplayer.</summary>
    Frame,

    /// <summary>Between frames, before the frame it is stamped with begins: a tap on the field.</summary>
    BeforeFrame,

    /// <summary>After every behaviour's frame step, as the interface routes the pointer: a tap on a button.</summary>
    Interface,
}
