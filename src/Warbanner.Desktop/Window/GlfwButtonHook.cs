using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Warbanner.Engine;

namespace Warbanner.Desktop.Window;

/// <summary>
/// Hears the mouse buttons as the window system reports them, between frames, and keeps them in a
/// <see cref="ButtonEventQueue"/>. Raylib keeps only whether a button is down, so a press and release that
/// arrive together are lost to it. Its window library is built into the Raylib library without exporting its
/// functions; on Linux the library's symbol table still names them, so the button callback is chained from there
/// (Raylib's own callback keeps running after ours). Where the table is missing the hook stays off and the game
/// reads the buttons once a frame as before.
/// </summary>
internal static unsafe class GlfwButtonHook
{
    private const int Press = 1;
    private const int Release = 0;

    private static ButtonEventQueue? target;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;

    public static bool IsInstalled { get; private set; }

    /// <summary>Chains the button callback of the open window; false (and nothing changed) where it cannot.</summary>
    public static bool TryInstall(ButtonEventQueue queue)
    {
        if (IsInstalled || !OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            return IsInstalled;
        }

        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var initWindow = NativeLibrary.GetExport(library, "InitWindow");
            if (LoadedPath("libraylib") is not { } path
                || !ElfSymbols.TryFind(File.ReadAllBytes(path), ["InitWindow", "glfwSetMouseButtonCallback"], out var values)
                || values[0] == 0 || values[1] == 0)
            {
                return false;
            }

            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(initWindow - (nint)values[0] + (nint)values[1]);
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
            {
                return false;
            }

            target = queue;
            previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            IsInstalled = true;
            return true;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException or BadImageFormatException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action is Press or Release && button is >= 0 and <= 2)
        {
            // The window library numbers the buttons left, right, middle, as the game does.
            target?.Add((PointerButton)button, action == Press);
        }

        if (previous != null)
        {
            previous(window, button, action, mods);
        }
    }

    /// <summary>The file of a library this process has loaded, from the process's own memory map.</summary>
    private static string? LoadedPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps", Encoding.ASCII))
        {
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash >= 0 && line.AsSpan(slash).Contains(name, StringComparison.Ordinal))
            {
                return line[slash..].Trim();
            }
        }

        return null;
    }
}
