using System.Diagnostics;

namespace Brassveil.Desktop.Tests;

/// <summary>Runs the desktop host as its own process, as a player would start it (one native window per process).</summary>
internal static class HostProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?> environment, TimeSpan timeout)
    {
        using var running = Start(args, environment);
        return running.Wait(timeout);
    }

    /// <summary>Starts the host and leaves it running; the test drives it and then stops it.</summary>
    public static Running Start(IEnumerable<string> args, IDictionary<string, string?> environment)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brassveil.Desktop.dll"));
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        // A window run hosts the game services on a fixed port by default; tests that run side by
        // side must not meet each other there, so each stays offline unless it names a service.
        if (!info.ArgumentList.Contains("--service"))
        {
            info.ArgumentList.Add("--service");
            info.ArgumentList.Add("none");
        }

        foreach (var (key, value) in environment)
        {
            if (value is null)
            {
                info.Environment.Remove(key);
            }
            else
            {
                info.Environment[key] = value;
            }
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("the host did not start");
        return new Running(process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
    }

    public sealed class Running(Process process, Task<string> output, Task<string> errors) : IDisposable
    {
        public Process Process { get; } = process;

        public Task<string> Output { get; } = output;

        public Task<string> Errors { get; } = errors;

        /// <summary>Waits for the host to end by itself; one that runs past the timeout is ended and its words shown.</summary>
        public Result Wait(TimeSpan timeout)
        {
            if (!Process.WaitForExit(timeout))
            {
                throw new TimeoutException($"the host ran longer than {timeout}; {Stop()}");
            }

            Process.WaitForExit();
            return new Result(Process.ExitCode, Output.Result, Errors.Result);
        }

        /// <summary>Ends the host if it still runs and returns all it wrote, for a failure message.</summary>
        public string Stop()
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
            }

            Process.WaitForExit();
            return $"exit {Process.ExitCode}: {Output.Result} / {Errors.Result}";
        }

        public void Dispose()
        {
            Stop();
            Process.Dispose();
        }
    }
}
