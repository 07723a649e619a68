using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace FortuneIsland.Platform.Desktop;

/// <summary>
/// raylib's messages, read by us. The raylib we ship goes on after its window system failed to
/// start (say, the X display went away between our probe and the window) and then crashes on
/// the first OpenGL call. Its own message is the last moment we can act: we say what happened
/// in one line and end the process cleanly (exit code 1, log flushed) instead of the crash.
/// Other messages of warning level and above go to standard error as raylib would print them.
/// </summary>
internal static unsafe partial class RaylibTrace
{
    /// <summary>The exit code of a run whose window system failed to start.</summary>
    public const int WindowSystemFailed = 1;

    private static readonly string[] Fatal =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "GLAD: Cannot load OpenGL extensions",
    ];

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Whether raylib's message means it is about to use a window system that never started.</summary>
    public static bool IsFatal(string text)
    {
        foreach (var f in Fatal)
        {
            if (text.StartsWith(f, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        var text = Format(format, args);
        if (IsFatal(text))
        {
            Console.Error.WriteLine($"error: cannot open a window: the window system did not start ({text})");
            Console.Error.Flush();
            Environment.Exit(WindowSystemFailed);
        }

        // Warnings are raylib's chatter (a missing gamepad mapping); errors are worth a line.
        if (level >= (int)TraceLogLevel.Error)
        {
            Console.Error.WriteLine("raylib: " + text);
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        var raw = Marshal.PtrToStringUTF8((nint)format) ?? string.Empty;

        // On 64-bit Linux a va_list argument is one pointer, which vsnprintf takes as it is.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            return raw;
        }

        try
        {
            var buffer = stackalloc byte[512];
            var n = VsnPrintf(buffer, 512, format, args);
            return n < 0 ? raw : Marshal.PtrToStringUTF8((nint)buffer) ?? raw;
        }
        catch (EntryPointNotFoundException)
        {
            return raw;
        }
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
