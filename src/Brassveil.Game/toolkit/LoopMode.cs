namespace Brassveil.Game.Toolkit;

/// <summary>What a fader or a step sequence does when it reaches its end.</summary>
public enum LoopMode
{
    Once = 0,
    Loop = 1,
    PingPong = 2,
}
