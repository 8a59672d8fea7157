using System.Runtime.InteropServices;

namespace Brassveil.Desktop.Tests;

/// <summary>
/// Points ALSA at a null device for this process: a home folder whose .asoundrc makes the default
/// device discard what it plays. The native environment has to change, since ALSA reads HOME itself.
/// </summary>
internal static partial class NullSoundDevice
{
    public static void Install(string home)
    {
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        if (setenv("HOME", home, 1) != 0)
        {
            throw new InvalidOperationException("HOME could not be set for the native libraries");
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
