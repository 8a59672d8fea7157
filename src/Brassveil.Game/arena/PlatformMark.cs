using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// Marks each platform's kind with a glyph as well as its colour, so the kinds are told apart by a
/// player who does not see the colours: a star for a bonus, a cross for a trap, a clock for the
/// time platform and two arrows for inverse gravity; a plain platform has none. One component for
/// the whole face: it gives every platform's pulsing part a label on the first frame.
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
    private Clock? clock;

    /// <summary>The child of each platform that carries its label (it pulses with the platform).</summary>
    [Setting]
    private string part = "Mesh";

    /// <summary>Height of the glyph in the platform's own units.</summary>
    [Setting]
    private float characterSize = 0.42f;

    [Setting]
    private Color color = new(0.106f, 0.122f, 0.165f);

    [Setting]
    private int sortingOrder = 3;

    private readonly List<(ClockPlatform Platform, WorldText Label, BounceType Shown)> marks = [];

    /// <summary>The label on a platform, once the first frame has given it one.</summary>
    public WorldText? LabelOf(ClockPlatform platform)
    {
        foreach (var m in marks)
        {
            if (m.Platform == platform)
            {
                return m.Label;
            }
        }

        return null;
    }

    protected override void OnFirstFrame()
    {
        if (clock is null)
        {
            Log.Error("PlatformMark has no clock", SceneObject);
            return;
        }

        foreach (var platform in clock.Platforms)
        {
            var holder = platform.SceneObject.FindChild(part) ?? platform.SceneObject;
            var label = holder.AddComponent<WorldText>();
            label.CharacterSize = characterSize;
            label.Color = color;
            label.SortingOrder = sortingOrder;
            marks.Add((platform, label, BounceType.Undefined));
        }
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < marks.Count; i++)
        {
            var (platform, label, shown) = marks[i];
            if (platform.IsDestroyed || platform.platformType == shown)
            {
                continue;
            }

            label.Text = Glyphs[platform.platformType];
            marks[i] = (platform, label, platform.platformType);
        }
    }
}
