using Brassveil.Runtime;

namespace Brassveil.Game.Platform;

/// <summary>Installs the world's game-services client and drains its callbacks once per frame.</summary>
public static class GameServices
{
    /// <summary>The world's client; without one, an in-memory service for play without a network.</summary>
    public static IGameServicesClient For(World world)
    {
        var client = world.GetService<IGameServicesClient>();
        if (client is null)
        {
            client = new InMemoryGameServices();
            Install(world, client);
        }

        return client;
    }

    /// <summary>Makes <paramref name="client"/> the world's game services; its callbacks run right after input each frame.</summary>
    public static void Install(World world, IGameServicesClient client)
    {
        world.SetService(client);
        if (world.GetService<CallbackPump>() is not { } pump)
        {
            pump = new CallbackPump(world);
            world.SetService(pump);
            world.AddSystem(pump);
        }

        pump.Client = client;
    }

    private sealed class CallbackPump : IFrameSystem
    {
        private readonly Action<Exception> onFailed;

        public CallbackPump(World world) => onFailed = e => world.Log.Error($"A game-services callback failed: {e}");

        /// <summary>The client installed last, kept here so a frame does not look it up by type.</summary>
        public IGameServicesClient? Client { get; set; }

        public FramePhaseSet Phases => FramePhaseSet.AfterInput;

        public void Run(World world, FramePhase phase)
        {
            if (phase == FramePhase.AfterInput)
            {
                Client?.DispatchCallbacks(onFailed);
            }
        }
    }
}
