/*
 * Exercises NativeShare through a ShareRig, whose capture and share sheet record what reaches
 * them. A share is spread over frames: Share() starts it, the next step takes the picture, and the
 * sheet gets text and picture sixty steps later. That is why the tests step the host 61 times
 * before they look at the sheet. The file name tests rely on the rig's clock standing still unless
 * a test moves it. The last theory calls ShareCaptures.CheckName directly and needs no rig.
 */
using Brassveil.Game.Sharing;

namespace Brassveil.Game.Tests.Sharing;

public sealed class NativeShareTests
{
    /// <summary>
    /// Templates follow .NET composite formatting, so doubled braces come out single and {0} may
    /// occur twice or be absent. The template itself must stay unformatted, or a later share would
    /// have no placeholder left for its score.
    /// </summary>
    [Theory]
    [InlineData("Score: {0}", 42, "Score: 42")]
    [InlineData("{{Brassveil}} I bounced {0} times, beat {0}!", 7, "{Brassveil} I bounced 7 times, beat 7!")]
    [InlineData("{0}", -3, "-3")]
    [InlineData("No score here", 5, "No score here")]
    public void TheTextIsTheTemplateFormattedWithTheScoreAndTheTemplateStays(string template, int score, string expected)
    {
        using var rig = new ShareRig();
        rig.Share.ShareMessage = template;
        rig.Share.Score = score;

        rig.Share.Share();
        rig.Host.Step(61);

        var shared = Assert.Single(rig.Sheet.Shared);
        Assert.Equal(expected, shared.Text);
        Assert.Equal(template, rig.Share.ShareMessage);
        Assert.Empty(rig.Host.LogRecorder.Errors);
    }

    /// <summary>
    /// The unclosed brace makes the whole template invalid, so even the good {0} stays unfilled.
    /// The share still goes out, and the one error logged carries the component's own object as its
    /// context.
    /// </summary>
    [Fact]
    public void ATemplateWithALoneBraceIsSharedAsWrittenAndTheFaultLogged()
    {
        using var rig = new ShareRig();
        rig.Share.ShareMessage = "Best {0} {";
        rig.Share.Score = 9;

        rig.Share.Share();
        rig.Host.Step(61);

        Assert.Equal("Best {0} {", Assert.Single(rig.Sheet.Shared).Text);
        var error = Assert.Single(rig.Host.LogRecorder.Errors);
        Assert.Same(rig.Object, error.Context);
    }

    [Fact]
    public void TheScreenIsCapturedAtTheEndOfTheFrameAndSharedOneSecondLater()
    {
        using var rig = new ShareRig();
        rig.Share.Share();
        Assert.True(rig.Share.IsProcessing);
        Assert.Empty(rig.Capture.Paths);

        rig.Host.Step();
        string picture = Assert.Single(rig.Capture.Paths);
        Assert.Equal(rig.DataFolder, Path.GetDirectoryName(picture));
        // The name is the rig's clock, 2026-12-24 09:30:05.250, down to the millisecond.
        Assert.Equal("screenshot-20261224-093005-250.png", Path.GetFileName(picture));

        rig.Host.Step(59);
        Assert.Empty(rig.Sheet.Shared);
        Assert.True(rig.Share.IsProcessing);

        rig.Host.Step();
        Assert.Equal(picture, Assert.Single(rig.Sheet.Shared).PicturePath);
        Assert.False(rig.Share.IsProcessing);
    }

    [Fact]
    public void APressDuringAShareIsIgnoredAndOneAfterItSharesAgain()
    {
        using var rig = new ShareRig();
        rig.Share.Share();
        rig.Host.Step(30);
        rig.Share.Share();
        // This completes the 61 frames of the first share (30 + 31). A second share started at
        // frame 30 would not reach the sheet until frame 91, so the count of captures is what
        // shows that the second press did nothing.
        rig.Host.Step(31);
        Assert.Single(rig.Sheet.Shared);
        Assert.Single(rig.Capture.Paths);

        rig.Share.Share();
        rig.Host.Step(61);
        Assert.Equal(2, rig.Sheet.Shared.Count);
    }

    [Fact]
    public void EachShareTakesTheScoreOfItsMomentAndKeepsItsOwnPicture()
    {
        using var rig = new ShareRig();
        rig.Share.Score = 10;
        rig.Share.Share();
        rig.Host.Step(61);
        rig.Clock = rig.Clock.AddSeconds(1);
        rig.Share.Score = 20;
        rig.Share.Share();
        rig.Host.Step(61);

        Assert.Equal(["Score: 10", "Score: 20"], rig.Sheet.Shared.Select(s => s.Text));
        var pictures = rig.Sheet.Shared.Select(s => s.PicturePath!).ToList();
        Assert.NotEqual(pictures[0], pictures[1]);
        Assert.All(pictures, p => Assert.True(File.Exists(p), p));
    }

    /// <summary>
    /// The clock does not move between the shares, so both ask for the same name and the second
    /// gets the suffix -2 instead of overwriting the first.
    /// </summary>
    [Fact]
    public void TwoCapturesInTheSameMillisecondGetTwoFiles()
    {
        using var rig = new ShareRig();
        rig.Share.Share();
        rig.Host.Step(61);
        rig.Share.Share();
        rig.Host.Step(61);

        Assert.Equal(["screenshot-20261224-093005-250.png", "screenshot-20261224-093005-250-2.png"], rig.Capture.Paths.Select(Path.GetFileName));
    }

    [Fact]
    public void ADevelopmentRunCapturesButSharesNothing()
    {
        using var rig = new ShareRig(development: true);
        rig.Share.Share();
        rig.Host.Step(61);

        Assert.Single(rig.Capture.Paths);
        Assert.Empty(rig.Sheet.Shared);
        Assert.False(rig.Share.IsProcessing);
    }

    /// <summary>
    /// Deactivating the object after 10 frames stops the share before its hand-over. The single
    /// entry on the sheet therefore comes from the second press, which would be ignored if the
    /// first still counted as running.
    /// </summary>
    [Fact]
    public void AShareCutShortByDeactivationDoesNotBlockTheNext()
    {
        using var rig = new ShareRig();
        rig.Share.Share();
        rig.Host.Step(10);
        rig.Object.SetActive(false);
        rig.Host.Step();
        rig.Object.SetActive(true);

        rig.Share.Share();
        rig.Host.Step(61);
        Assert.Single(rig.Sheet.Shared);
    }

    [Fact]
    public void OnlyTheNewestTwentyCapturesStayAndOtherFilesAreLeftAlone()
    {
        using var rig = new ShareRig();
        for (int i = 0; i < 25; i++)
        {
            File.WriteAllBytes(Path.Combine(rig.DataFolder, $"screenshot-20261223-1000{i:00}-000.png"), ShareRig.TinyPng);
        }

        string[] others = ["user.json", "screenshot.png", "screenshot-mine.png", "holiday.png"];
        foreach (string name in others)
        {
            File.WriteAllText(Path.Combine(rig.DataFolder, name), "keep");
        }

        rig.Share.Share();
        rig.Host.Step(61);

        var captures = Directory.GetFiles(rig.DataFolder, "screenshot-2026*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(ShareCaptures.Kept, captures.Count);
        // The 25 prepared files carry the seconds 00 to 24, and the new capture makes 26. Keeping
        // 20 drops the six oldest, 00 to 05, so 06 is the first left.
        Assert.Equal("screenshot-20261223-100006-000.png", captures[0]);
        Assert.Contains(Path.GetFileName(rig.Capture.Paths[0]), captures);
        Assert.All(others, name => Assert.True(File.Exists(Path.Combine(rig.DataFolder, name)), name));
    }

    /// <summary>
    /// A name with a folder part, another extension or nothing before the extension falls back to
    /// screenshot.png with an error. The extension may be in capitals, and an accepted name comes
    /// back unchanged without an error.
    /// </summary>
    [Theory]
    [InlineData("screenshot.png", "screenshot.png")]
    [InlineData("Score.PNG", "Score.PNG")]
    [InlineData("../outside.png", "screenshot.png")]
    [InlineData("shots/inside.png", "screenshot.png")]
    [InlineData("picture.jpg", "screenshot.png")]
    [InlineData(".png", "screenshot.png")]
    [InlineData("", "screenshot.png")]
    public void OnlyAPlainPngNameIsUsedForCaptures(string name, string used)
    {
        Assert.Equal(used, ShareCaptures.CheckName(name, out string? error));
        Assert.Equal(name == used, error is null);
    }
}
