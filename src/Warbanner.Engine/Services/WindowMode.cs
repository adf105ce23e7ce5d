namespace Warbanner.Engine.Services;

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    Windowed,

    /// <summary>A window without frame covering the whole monitor; switches quickly and keeps other windows reachable.</summary>
    Borderless,

    /// <summary>The monitor given over to the game.</summary>
    FullScreen,
}
