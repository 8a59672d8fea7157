namespace Brassveil.Game.Platform;

/// <summary>A signed-in player whom the local player can invite; the id is the service's, stable across rooms.</summary>
public sealed record OnlinePlayer(string PlayerId, string DisplayName);
