namespace Warbanner.Engine.Platform;

/// <summary>
/// Pictures of the screen asked for by the game and taken by the window: a request waits until the window
/// renders its next frame and writes it as a PNG file in the screenshots folder.
/// </summary>
public interface IScreenCapture
{
    /// <summary>The folder every capture is written to.</summary>
    string Folder { get; }

    /// <summary>Queues a capture of the next frame; false (with a log line) for a name that is not a plain file name.</summary>
    bool RequestCapture(string fileName);

    /// <summary>Captures asked for and not yet taken, oldest first.</summary>
    IReadOnlyList<ScreenCaptureRequest> PendingCaptures { get; }

    /// <summary>Moves every pending capture into <paramref name="into"/> (the window, once a frame).</summary>
    void DrainPending(ICollection<ScreenCaptureRequest> into);
}
