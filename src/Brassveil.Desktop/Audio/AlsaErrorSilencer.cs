using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brassveil.Desktop;

/// <summary>
/// ALSA prints every failed device probe to standard error, dozens of lines on a machine without
/// a sound card. The host says "no sound device" once itself, so it hands ALSA a handler that drops them.
/// </summary>
internal static unsafe partial class AlsaErrorSilencer
{
    private static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        installed = true;
        try
        {
            _ = snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA at all: nothing will print.
        }
    }

    // The C handler is variadic; the extra arguments sit where this function never reads them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
