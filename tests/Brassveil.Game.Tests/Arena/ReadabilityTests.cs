/*
 * Measures whether the score, the platform glyphs and the floating points can be read during play.
 * The colour helpers form a chain: Blend gives the background at one step of a fade, Over lays the
 * plate on it, and Contrast compares the result with the text by way of Luminance and Linear. The
 * other tests give platforms a bounce kind, let the scene run and read the labels that appear.
 */
using System.Numerics;
using Brassveil.Game.Arena;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Arena;

/// <summary>What the player reads during the flashes: the score, the platforms' kinds, the points of a hit.</summary>
public sealed class ReadabilityTests
{
    private static HeadlessHost Open() => GameScene.Open();

    /// <summary>
    /// Turns a stored sRGB channel into linear light, which the luminance weights need. A stored
    /// 0.5 becomes (0.555 / 1.055)^2.4, about 0.21, so skipping this step would make mid tones
    /// count as far too bright.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>
    /// The weights add up to 1, so white gives 1 and black 0.
    /// </summary>
    private static float Luminance(Color c) => (0.2126f * Linear(c.r)) + (0.7152f * Linear(c.g)) + (0.0722f * Linear(c.b));

    /// <summary>
    /// Taking the larger value as the numerator makes the order of the arguments irrelevant, and
    /// the 0.05 keeps the divisor above zero. White against black gives 1.05 / 0.05 = 21, equal
    /// colours give 1.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        float la = Luminance(a);
        float lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    // Drawing blends in the stored (gamma) values, as the window does.
    private static Color Over(Color top, Color below) => new(
        (top.r * top.a) + (below.r * (1f - top.a)),
        (top.g * top.a) + (below.g * (1f - top.a)),
        (top.b * top.a) + (below.b * (1f - top.a)));

    private static Color Blend(Color from, Color to, float f) => new(
        from.r + ((to.r - from.r) * f), from.g + ((to.g - from.g) * f), from.b + ((to.b - from.b) * f));

    [Fact]
    public void TheScoreReadsAtLeastFourAndAHalfToOneOverEveryFlashAndItsFade()
    {
        var host = Open();
        var scene = host.World.Scenes.ActiveScene!;
        var score = scene.Find("Canvas/Score")!;
        var plate = scene.Find("Canvas/ScorePlate")!;
        var rest = Camera.Main(host.World)!.BackgroundColor;
        var text = score.GetComponent<Text>()!.Color;
        var under = plate.GetComponent<Image>()!.Color;

        var scoreRect = score.GetComponent<UIRect>()!.ScreenBounds;
        var plateRect = plate.GetComponent<UIRect>()!.ScreenBounds;
        // With both corners inside, the whole upright rectangle is inside.
        Assert.True(plateRect.Contains(scoreRect.Min) && plateRect.Contains(scoreRect.Max), "the score reaches past its plate");

        foreach (var (kind, flash) in Clock.bonusColor)
        {
            // Step 0 is the full flash and step 10 the resting background. Contrast does not
            // change evenly along a blend, so the steps between are checked as well as the ends.
            // The limit of 4.5 is the usual WCAG minimum for text of normal size.
            for (int step = 0; step <= 10; step++)
            {
                var background = Blend(flash, rest, step / 10f);
                float ratio = Contrast(text, Over(under, background));
                Assert.True(ratio >= 4.5f, $"{kind} flash at {step * 10}% of its fade: {ratio:0.00}:1");
            }
        }

        // The plate goes with the score when the game-over view takes its place.
        score.SetActive(false);
        Assert.False(plate.ActiveSelf);
        score.SetActive(true);
        Assert.True(plate.ActiveSelf);
    }

    [Fact]
    public void EachPlatformKindShowsItsOwnGlyphAndPlainOnesNone()
    {
        var host = Open();
        var platforms = host.World.FindOne<Clock>()!.Platforms;
        // Kind i goes to platform i, so glyph i belongs to kind i; index 0 is the plain one.
        BounceType[] kinds = [BounceType.Undefined, BounceType.Bonus, BounceType.Trap, BounceType.Time, BounceType.InverseGravity];
        for (int i = 0; i < kinds.Length; i++)
        {
            platforms[i].Bonus(kinds[i]);
        }

        host.Step();
        var marks = host.World.FindOne<PlatformMark>()!;
        var glyphs = kinds.Select((_, i) => marks.LabelOf(platforms[i])!.Text).ToList();
        Assert.Equal(string.Empty, glyphs[0]);
        Assert.All(glyphs.Skip(1), g => Assert.NotEqual(string.Empty, g));
        // Four equal glyphs would pass the check for empty ones, so the four special kinds must
        // also differ from each other.
        Assert.Equal(4, glyphs.Skip(1).Distinct().Count());

        // A bounce turns a bonus back into a plain platform, and its glyph goes with it.
        platforms[1].Bounce();
        host.Step();
        Assert.Equal(string.Empty, marks.LabelOf(platforms[1])!.Text);
    }

    /// <summary>
    /// The minus is the character U+2212, so a label with a plain hyphen would not match.
    /// </summary>
    [Theory]
    [InlineData(BounceType.Bonus, "+5")]
    [InlineData(BounceType.Trap, "\u22125")]
    public void ABonusOrTrapHitFloatsItsPointsFromTheHitThenFades(BounceType kind, string expected)
    {
        var host = Open();
        // All platforms get the same kind, so the expected label does not depend on where the ball
        // lands first.
        foreach (var p in host.World.FindOne<Clock>()!.Platforms)
        {
            p.Bonus(kind);
        }

        var ball = host.World.FindOne<PlayerClock>()!;
        var label = host.World.Scenes.ActiveScene!.Find("BouncePopup/Label")!;
        Vector3 hit = default;
        // Overwritten at each bounce, so it holds the place of the latest hit when the label comes
        // up.
        ball.Bounced += _ => hit = ball.Transform.Position;
        Assert.True(host.StepUntil(() => label.ActiveSelf, 300));

        var text = label.GetComponent<WorldText>()!;
        Assert.Equal(expected, text.Text);
        Assert.True(Vector3.Distance(hit, label.Transform.Position) < 0.1f);
        // After 0.4 s the alpha must lie strictly between clear and opaque, which shows a fade
        // under way; after 0.9 s in all the label must be switched off.
        host.StepSeconds(0.4f);
        Assert.InRange(text.Color.a, 0.01f, 0.99f);
        host.StepSeconds(0.5f);
        Assert.False(label.ActiveSelf);
    }
}
