using System.Globalization;
using Warbanner.Engine;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Services;

namespace Warbanner.Game.DevTools;

/// <summary>
/// Saves a picture of the screen to the Screenshots folder: F12 for everyone, left Shift too while the developer
/// tools are on (in a player's run Shift is an ordinary key). The name carries the scene, the window size and a
/// number from 0 to 1999; a number whose picture already exists is drawn again, so no picture is ever overwritten.
/// </summary>
public sealed class TakeScreenshot : Behaviour
{
    public const int NumberRange = 2000;

    /// <summary>Draws tried before counting upwards past the range for a free number.</summary>
    private const int Draws = 32;

    protected override void OnFrame()
    {
        var input = Scene.Input;
        var developer = Scene.Services.TryGet<Settings>()?.DeveloperToolsOn == true;
        if (input.WasKeyPressed(Key.F12) || (developer && input.WasKeyPressed(Key.LeftShift)))
        {
            Capture();
        }
    }

    /// <summary>Asks for a capture of the next frame; the chosen file name, or null when there is no capture here.</summary>
    public string? Capture()
    {
        if (Scene.Services.TryGet<IScreenCapture>() is not { } capture)
        {
            Log.Warning("screenshot not taken: this run has no screen capture");
            return null;
        }

        var size = Scene.Input.ScreenSize;
        var name = FreeName(capture, Scene.Name, (int)size.X, (int)size.Y, Random);
        return capture.RequestCapture(name) ? name : null;
    }

    /// <summary>"Screenshot_" + scene + "_" + width + "x" + height + "_" + number + ".png".</summary>
    public static string FileName(string sceneName, int width, int height, int number) =>
        string.Create(CultureInfo.InvariantCulture, $"Screenshot_{sceneName}_{width}x{height}_{number}{ScreenCaptureQueue.Extension}");

    /// <summary>A name whose file is neither in the folder nor waiting to be written.</summary>
    public static string FreeName(IScreenCapture capture, string sceneName, int width, int height, GameRandom random)
    {
        for (var i = 0; i < Draws; i++)
        {
            var name = FileName(sceneName, width, height, random.Range(0, NumberRange));
            if (!Taken(capture, name))
            {
                return name;
            }
        }

        // A crowded folder: the first free number past the drawn range.
        for (var number = NumberRange; ; number++)
        {
            var name = FileName(sceneName, width, height, number);
            if (!Taken(capture, name))
            {
                return name;
            }
        }
    }

    private static bool Taken(IScreenCapture capture, string name)
    {
        if (File.Exists(Path.Combine(capture.Folder, name)))
        {
            return true;
        }

        foreach (var pending in capture.PendingCaptures)
        {
            if (string.Equals(pending.FileName, name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
