/*
 * Checks the in-memory game services: requests only queue their answers, and the host's frame step
 * runs the callbacks. Installing the service in the world is what ties it to those frames, so it
 * comes before any request.
 */
using Brassveil.Game.Platform;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Online;

public sealed class GameServicesClientTests
{
    [Fact]
    public void CallbacksRunOnlyWhenTheFrameDrainsThemAndAFaultyOneStopsNoOther()
    {
        var host = new HeadlessHost();
        var services = new InMemoryGameServices();
        GameServices.Install(host.World, services);
        var answers = new List<string>();

        services.Authenticate((ok, _) =>
        {
            answers.Add($"signed in {ok}");
            // Asked for from within a callback, this answer waits for the next frame instead of
            // joining the current one.
            services.ReportScore(9, "board", ok2 => answers.Add($"score {ok2}"));
            throw new InvalidOperationException("listener fault");
        });
        // Sign-in has been requested but not yet answered, so the player still counts as signed
        // out and this score is refused.
        services.ReportScore(5, "board", ok => answers.Add($"early score {ok}"));
        Assert.Empty(answers);

        host.Step();
        Assert.Equal(["signed in True", "early score False"], answers);
        // The exception ends up in the log, and the callback queued behind it has still run.
        Assert.Contains(host.LogRecorder.Errors, e => e.Message.Contains("listener fault", StringComparison.Ordinal));

        host.Step();
        Assert.Equal(["signed in True", "early score False", "score True"], answers);
        // Only the accepted 9 is recorded; the refused 5 leaves no trace.
        Assert.Equal([("board", 9L)], services.ReportedScores);
    }

    [Fact]
    public void AFailedSignInLeavesThePlayerSignedOut()
    {
        var host = new HeadlessHost();
        var services = new InMemoryGameServices { SignInSucceeds = false };
        GameServices.Install(host.World, services);
        // Null means no answer yet, and Assert.False rejects null, so the callback must really
        // have run with false.
        bool? answer = null;

        services.Authenticate((ok, _) => answer = ok);
        host.Step();

        Assert.False(answer);
        Assert.False(services.IsAuthenticated);
    }

    [Fact]
    public void AWorldWithoutAServiceGetsAnInMemoryOne()
    {
        var world = new World();

        var client = GameServices.For(world);

        Assert.IsType<InMemoryGameServices>(client);
        // The client is made on the first request and kept for that world, so later callers share
        // its state.
        Assert.Same(client, GameServices.For(world));
    }
}
