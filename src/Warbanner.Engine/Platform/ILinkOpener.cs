namespace Warbanner.Engine.Platform;

/// <summary>Opens a web link (the chat invitation) in the player's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Opens an https link; anything else is refused with a log line. False when refused or the browser did not start.</summary>
    bool Open(string link);
}
