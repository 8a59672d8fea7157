using System.Runtime.InteropServices;

namespace Brassveil.Desktop.Tests;

/// <summary>A test that opens a sound device through ALSA's null device: skipped where ALSA is not installed.</summary>
public sealed class AudioFactAttribute : FactAttribute
{
    public AudioFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out _))
        {
            Skip = "needs Linux with ALSA (libasound.so.2)";
        }
    }
}
