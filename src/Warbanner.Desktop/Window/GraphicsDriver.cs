using System.Runtime.InteropServices;

namespace Warbanner.Desktop.Window;

/// <summary>
/// Which OpenGL driver draws the window. A driver that rasterises on the processor (Mesa's llvmpipe on a
/// machine without a graphics card, a virtual machine, the virtual screen) pays for every one of four
/// samples a pixel: smoothed edges there cost close to half the frame rate, so the window opens without them.
/// </summary>
internal static partial class GraphicsDriver
{
    private const int RendererName = 0x1F01;

    // The names software rasterisers give themselves: Mesa's llvmpipe (also under zink), softpipe, OpenSWR
    // and the old swrast, Windows' GDI fallback and Apple's software renderer.
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "SWR", "Software Rasterizer", "GDI Generic", "Apple Software Renderer"];

    /// <summary>Whether a driver calling itself <paramref name="renderer"/> draws on the processor.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer))
        {
            return false;
        }

        foreach (var name in SoftwareNames)
        {
            if (renderer.Contains(name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether <see cref="CurrentRenderer"/> can tell the driver on this system.</summary>
    public static bool CanAsk => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>The name of the driver behind the current window's context, or null where it cannot be asked.</summary>
    public static string? CurrentRenderer()
    {
        if (!CanAsk)
        {
            return null;
        }

        try
        {
            var name = glGetString(RendererName);
            return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(int name);

}
