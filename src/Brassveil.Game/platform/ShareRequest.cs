namespace Brassveil.Game.Platform;

/// <summary>What the player shares: a text, and the PNG file that goes with it when there is one.</summary>
public readonly record struct ShareRequest(string Text, string? PicturePath);
