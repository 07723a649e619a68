using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FortuneIsland.Platform.Desktop;

/// <summary>
/// Without a sound card, ALSA prints a dozen lines of its own while the device is probed. We
/// report the missing device in one warning of ours, so ALSA's printer is turned off.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = SetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        }
        catch (DllNotFoundException)
        {
            // No ALSA library: nothing to quieten.
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(nint handler);

    // ALSA's handler is variadic; the fixed arguments come first and the rest are ignored.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
