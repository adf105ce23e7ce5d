namespace Warbanner.Engine.Platform;

/// <summary>
/// The game's wish to end: the menu's Quit sets it, and the host (the window, a headless run) closes at the end
/// of that frame, saving what is pending on the way out.
/// </summary>
public sealed class QuitRequest
{
    public bool Requested { get; private set; }

    public void Request() => Requested = true;
}
