using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brassveil.Services.Tests.Program;

/// <summary>Sends a child process the stop signal a service manager sends.</summary>
internal static class Signals
{
    private const int SIGTERM = 15;

    public static void Terminate(Process process) => Assert.Equal(0, kill(process.Id, SIGTERM));

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int kill(int pid, int signal);
}
