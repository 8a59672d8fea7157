namespace Brassveil.Services.Tests.Network;

/// <summary>A server and two players signed in to it, Ann and a second one, for tests of what happens between them.</summary>
public abstract class SignedInPair : IDisposable
{
    protected SignedInPair(ServerOptions? options = null, string second = "Bob")
    {
        server = new TestServer(options);
        ann = new TestPlayer(server.Port, "Ann");
        bob = new TestPlayer(server.Port, second);
        Assert.True(ann.SignIn().Ok);
        Assert.True(bob.SignIn().Ok);
    }

#pragma warning disable CA1051 // Tests read these as plainly as locals.
    protected readonly TestServer server;
    protected readonly TestPlayer ann;
    protected readonly TestPlayer bob;
#pragma warning restore CA1051

    public void Dispose()
    {
        ann.Dispose();
        bob.Dispose();
        server.Dispose();
        GC.SuppressFinalize(this);
    }
}
