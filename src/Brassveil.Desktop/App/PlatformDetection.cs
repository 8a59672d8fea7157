/*
 * Maps the running operating system to the runtime's platform value.
 */
using Brassveil.Runtime;

namespace Brassveil.Desktop;

internal static class PlatformDetection
{
    /// <summary>
    /// Any system other than Windows or macOS counts as Linux.
    /// </summary>
    public static RuntimePlatform Current =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsDesktop
        : OperatingSystem.IsMacOS() ? RuntimePlatform.MacDesktop
        : RuntimePlatform.LinuxDesktop;
}
