using System.Diagnostics;
using System.Reflection;
using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>
/// Opens a hidden window in a short child process before the real one: without working OpenGL
/// drivers the native library crashes the whole process inside window creation, where no
/// exception can be caught. A child that does not come back with a window says the system cannot
/// give one, and the host explains what to install instead of crashing.
/// </summary>
internal static class WindowProbe
{
    /// <summary>The child's only argument.</summary>
    public const string ChildArgument = "--probe-window";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Starts the child and returns at once, so the host can prepare while it runs; null when it could not start.</summary>
    /// <param name="libraries">Gets the shared libraries the child's window loaded, once <see cref="WhyNoWindow"/> has returned.</param>
    public static Process? Start(List<string> libraries)
    {
        var info = ChildStart();
        info.ArgumentList.Add(ChildArgument);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        try
        {
            var child = Process.Start(info);
            if (child is null)
            {
                return null;
            }

            // The child's own words are the native library's; the host says it once, plainly. Only
            // the child's list of libraries is kept.
            child.OutputDataReceived += (_, line) =>
            {
                if (line.Data is ['/', ..] library)
                {
                    lock (libraries)
                    {
                        libraries.Add(library);
                    }
                }
            };
            child.ErrorDataReceived += (_, _) => { };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            return child;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // the probe itself could not start; the window may still open
        }
    }

    /// <summary>Waits for a child from <see cref="Start"/>: null when its window opened (or it could not tell); otherwise the sentence to show.</summary>
    public static string? WhyNoWindow(Process? started)
    {
        if (started is null)
        {
            return null;
        }

        using var child = started;
        try
        {
            if (!child.WaitForExit(Patience))
            {
                child.Kill(entireProcessTree: true);
                return null; // slow, not broken: let the real window try
            }

            child.WaitForExit(); // and its output read to the end

            return child.ExitCode == 0 ? null : NoOpenGl;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    public const string NoOpenGl =
        "The game window could not be opened because OpenGL does not start on this display: install the Mesa OpenGL drivers (on Debian or Ubuntu: sudo apt-get install libgl1-mesa-dri libglx-mesa0).";

    /// <summary>
    /// In the child: opens a hidden window and says by the exit code whether it became ready; once
    /// ready, it lists the shared libraries it has loaded (the GL loader and driver among them), one
    /// path a line, for the host's <see cref="WindowSetupRecord"/>.
    /// </summary>
    public static int RunChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(16, 16, "probe");
        bool ready = Raylib.IsWindowReady();
        if (ready)
        {
            foreach (string library in LoadedLibraries())
            {
                Console.WriteLine(library);
            }

            Raylib.CloseWindow();
        }

        return ready ? 0 : 1;
    }

    /// <summary>The files of the shared libraries mapped into this process (Linux; none elsewhere).</summary>
    private static IEnumerable<string> LoadedLibraries()
    {
        const string maps = "/proc/self/maps";
        string[] lines;
        try
        {
            lines = File.Exists(maps) ? File.ReadAllLines(maps) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lines = [];
        }

        // "address perms offset dev inode path": the path, when there is one, starts at the first '/'.
        return lines
            .Select(line => line.IndexOf('/', StringComparison.Ordinal) is var at and >= 0 ? line[at..] : string.Empty)
            .Where(file => file.Contains(".so", StringComparison.Ordinal))
            .Distinct(StringComparer.Ordinal);
    }

    private static ProcessStartInfo ChildStart()
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host);

        // Run as "dotnet Brassveil.Desktop.dll" the process is the .NET host; the child needs the game's assembly named.
        if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase)
            && Assembly.GetEntryAssembly()?.Location is { Length: > 0 } entry)
        {
            info.ArgumentList.Add(entry);
        }

        return info;
    }
}
