using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Warbanner.Desktop.Window;

/// <summary>
/// The Windows build is a window program, so a double click opens no console. Started from a console
/// (`Warbanner.exe --version`, `--check-content`, `--headless ...`), it borrows that console for its
/// printed lines; output sent to a file or a pipe already has a handle and is left alone.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StandardOutput = -11;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows() && GetStdHandle(StandardOutput) == IntPtr.Zero)
        {
            // Fails quietly when there is no parent console (started from the desktop): nothing is printed then.
            _ = AttachConsole(AttachParentProcess);
        }
    }

    [SupportedOSPlatform("windows")]
    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [SupportedOSPlatform("windows")]
    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int handle);
}
