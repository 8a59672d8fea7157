using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Brassveil.Services.Tests.Network;

namespace Brassveil.Services.Tests.Program;

/// <summary>The server as its own program: it serves on the port it is given and stops cleanly on SIGTERM.</summary>
public sealed class ServerProcessTests
{
    [Fact]
    public void The_program_serves_on_its_port_and_stops_cleanly_on_sigterm_keeping_what_it_was_told()
    {
        string data = Directory.CreateTempSubdirectory("brassveil-program-").FullName;
        var errors = new List<string>();
        using var process = StartOnAFreePort(data, errors, out int port);
        try
        {
            using (var ann = new TestPlayer(port, "Ann"))
            {
                var signIn = ann.SignIn();
                lock (errors)
                {
                    Assert.True(signIn.Ok, $"{signIn.Error}\n{string.Join('\n', errors)}\n{string.Join('\n', ann.Logged.Select(e => e.Message))}");
                }

                var answers = new List<bool>();
                ann.Client.ReportScore(64, "leaderboard_clock", answers.Add);
                Pump.Until(() => answers.Count == 1, "the score is answered", ann);
                Assert.Equal([true], answers);

                Signals.Terminate(process);
                Pump.Until(() => ann.Lost.Count == 1, "the player hears the service go", ann);
                Assert.Equal(["The game service is shutting down"], ann.Lost);
            }

            Assert.True(process.WaitForExit(Pump.Bound), "the server did not stop after SIGTERM");
            Assert.Equal(0, process.ExitCode);
            lock (errors)
            {
                Assert.Contains(errors, l => l.Contains("\"event\":\"stopped\"", StringComparison.Ordinal));
            }
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            process.WaitForExit();
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// A port found free may be taken by another process before the program binds it; the program
    /// then says so and stops, and the next free port is tried.
    /// </summary>
    private static Process StartOnAFreePort(string data, List<string> errors, out int port)
    {
        for (int attempt = 1; ; attempt++)
        {
            port = FreeUdpPort();
            var process = Start(port, data, errors);
            bool taken;
            lock (errors)
            {
                taken = process.HasExited && errors.Exists(l => l.Contains("\"event\":\"port_in_use\"", StringComparison.Ordinal));
            }

            if (!taken || attempt == 3)
            {
                Assert.False(process.HasExited, "the server program did not start: " + string.Join('\n', errors));
                return process;
            }

            process.Dispose();
            lock (errors)
            {
                errors.Clear();
            }
        }
    }

    private static Process Start(int port, string data, List<string> errors)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in new[] { typeof(GameServer).Assembly.Location, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, "--bind", "127.0.0.1", "--no-sponsor" })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (errors)
                {
                    errors.Add(line);
                }
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        var deadline = DateTime.UtcNow + Pump.Bound;
        while (true)
        {
            lock (errors)
            {
                if (errors.Exists(l => l.Contains("\"event\":\"started\"", StringComparison.Ordinal)))
                {
                    return process;
                }
            }

            if (process.HasExited)
            {
                process.WaitForExit();
                return process;
            }

            Assert.True(DateTime.UtcNow < deadline, "the server program did not start: " + string.Join('\n', errors));
            Thread.Sleep(20);
        }
    }

    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
