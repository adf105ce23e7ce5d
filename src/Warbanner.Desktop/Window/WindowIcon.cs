using Raylib_cs;

namespace Warbanner.Desktop.Window;

/// <summary>Gives the open window the game's banner icon (warbanner.png beside the program), for the task bar and the title bar.</summary>
internal static class WindowIcon
{
    public const string FileName = "warbanner.png";

    /// <summary>Sets the icon; a build without the picture keeps the system's default icon and says so once.</summary>
    public static void Apply(string folder, TextWriter errors)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            errors.WriteLine($"warning: no window icon at {path}");
            return;
        }

        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width > 0)
            {
                // GLFW wants 8-bit RGBA pixels.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                Raylib.SetWindowIcon(image);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
