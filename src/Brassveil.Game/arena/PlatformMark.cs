using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// Marks a platform's kind with a glyph as well as its colour, so the kinds are told apart by a
/// player who does not see the colours: a star for a bonus, a cross for a trap, a clock for the
/// time platform and two arrows for inverse gravity; a plain platform has none.
/// </summary>
public sealed class PlatformMark : Component
{
    /// <summary>The glyph of each kind; plain platforms and the ball's own kind show nothing.</summary>
    public static readonly IReadOnlyDictionary<BounceType, string> Glyphs = new Dictionary<BounceType, string>
    {
        [BounceType.Undefined] = string.Empty,
        [BounceType.Bonus] = "\u2605",
        [BounceType.Trap] = "\u2715",
        [BounceType.Time] = "\u25F7",
        [BounceType.InverseGravity] = "\u21C5",
        [BounceType.Player] = string.Empty,
    };

    [Setting]
    private ClockPlatform? platform;

    [Setting]
    private WorldText? mark;

    private BounceType shown = BounceType.Player;

    protected override void OnFrame()
    {
        if (platform is null || mark is null || platform.platformType == shown)
        {
            return;
        }

        shown = platform.platformType;
        mark.Text = Glyphs[shown];
    }
}
