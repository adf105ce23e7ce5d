using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Warbanner.Desktop.Window;

/// <summary>
/// Sends the window library's own messages to standard error: standard output carries only what the
/// game prints for scripts (the screenshot line, the frame figures), and a warning there breaks them.
/// </summary>
internal static unsafe partial class RaylibLog
{
    private const int LineBytes = 1024;

    public static void ToStandardError()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The C library that formats the lines is named differently on Windows, where stdout matters less.
        if (!OperatingSystem.IsWindows())
        {
            Raylib.SetTraceLogCallback(&Write);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        // Nothing may be thrown back into the window library.
        try
        {
            WriteLine(level, format, args);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
        }
    }

    private static void WriteLine(int level, sbyte* format, sbyte* args)
    {
        var line = stackalloc byte[LineBytes];
        var length = vsnprintf(line, LineBytes, format, args);
        if (length < 0)
        {
            return;
        }

        var text = Marshal.PtrToStringUTF8((IntPtr)line, Math.Min(length, LineBytes - 1));
        var kind = (TraceLogLevel)level switch
        {
            TraceLogLevel.Error or TraceLogLevel.Fatal => "error",
            TraceLogLevel.Warning => "warning",
            _ => "info",
        };
        Console.Error.WriteLine($"raylib {kind}: {text}");
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
