using Raylib_cs;
using Warbanner.Engine;
using Warbanner.Engine.Platform;

namespace Warbanner.Desktop.Window;

/// <summary>Takes the pictures the game asked for: after a frame is shown, each pending capture becomes a PNG.</summary>
public sealed class CaptureWriter
{
    private readonly List<ScreenCaptureRequest> drained = new();
    private readonly TextWriter errors;

    public CaptureWriter(TextWriter errors) => this.errors = errors;

    public int Written { get; private set; }

    /// <summary>Call after EndDrawing: the screen then holds the finished frame.</summary>
    public void Update(Scene scene)
    {
        if (scene.Services.TryGet<IScreenCapture>() is not { } capture || capture.PendingCaptures.Count == 0)
        {
            return;
        }

        drained.Clear();
        capture.DrainPending(drained);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            for (var i = 0; i < drained.Count; i++)
            {
                var path = drained[i].FullPath;
                var folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                // TakeScreenshot would drop the folder and write into the working directory.
                if (Raylib.ExportImage(image, path))
                {
                    Written++;
                }
                else
                {
                    errors.WriteLine($"warning: could not write the screenshot {path}");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
