using System.Runtime.InteropServices;

namespace Warbanner.Desktop.Window;

/// <summary>
/// Asks the X server named by DISPLAY whether it answers, before the window library tries: given a
/// display that is gone (a stale DISPLAY=:99 after the virtual screen has stopped), the window library
/// crashes the whole process instead of failing.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>True when the display opens, or when there is no X library to ask (the window library will say).</summary>
    public static bool CanOpen()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    /// <summary>
    /// Holds a connection to the X server until released. The virtual screen starts afresh when its last
    /// client leaves, and a window opened during that reset crashes: holding one open across the closing of
    /// a window and the opening of the next keeps the server as it is. Zero where there is no X server to hold.
    /// </summary>
    public static IntPtr Hold()
    {
        try
        {
            return XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    /// <summary>Lets go of a connection <see cref="Hold"/> gave.</summary>
    public static void Release(IntPtr display)
    {
        if (display != IntPtr.Zero)
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
