using System.Net;
using Brassveil.Services.Protocol;
using LiteNetLib;

namespace Brassveil.Services.Tests.Network;

public sealed class UnknownConnectionTests
{
    /// <summary>
    /// A server that is sent on a connection it does not know answers "not found", and the client
    /// drops the connection. Here a listener that took the connection goes without a word and one
    /// that never heard of it takes the port; a server that has just accepted a connection answers
    /// the same for the moment before it keeps it. Until the sign-in is answered the client
    /// connects again, once: a second loss of that kind fails the sign-in.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_connection_dropped_as_unknown_before_the_sign_in_is_answered_is_made_again_once(int silentListeners, bool signedIn)
    {
        int port = 0;
        TestPlayer? ann = null;
        (bool Ok, string Error)? answer = null;
        try
        {
            for (int i = 0; i < silentListeners; i++)
            {
                var events = new EventBasedNetListener();
                bool taken = false;
                events.ConnectionRequestEvent += request => request.AcceptIfKey(Limits.ConnectionKey);
                events.PeerConnectedEvent += _ => taken = true;
                var silent = new NetManager(events);
                Assert.True(silent.Start(IPAddress.Loopback, IPAddress.IPv6Any, port));
                port = silent.LocalPort;
                if (ann is null)
                {
                    ann = new TestPlayer(port, "Ann");
                    ann.Client.Authenticate((ok, error) => answer = (ok, error));
                }

                Pump.Until(() =>
                {
                    silent.PollEvents();
                    return taken;
                }, $"listener {i + 1} takes the connection", ann);
                silent.Stop(sendDisconnectMessages: false);
            }

            using var server = new TestServer(port: port);
            Pump.Until(() => answer is not null, "Ann gets a sign-in answer", ann!);

            Assert.Equal(signedIn ? (true, string.Empty) : (false, "The connection to the game service was lost"), answer);
            Assert.Single(ann!.Logged, e => e.Message.Contains("connecting again", StringComparison.Ordinal));
            Assert.Empty(ann.Lost);
        }
        finally
        {
            ann?.Dispose();
        }
    }
}
