using System.Diagnostics;
using Raylib_cs;

namespace Brassveil.Desktop.Tests;

/// <summary>
/// The share key in a real window: the player steers the ball out, the game-over view comes up,
/// and the pictures the share captures into the data folder show that view.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ShareWindowTests(XvfbFixture display)
{
    // The game-over view's button plates (MenuButton) and title text (FadeView).
    private static readonly (int R, int G, int B) Plate = (0x2E, 0x36, 0x50);
    private static readonly (int R, int G, int B) Title = (0xF4, 0xE9, 0xD0);

    [WindowFact]
    public void TheCapturedPictureShowsTheGameOverView()
    {
        Assert.NotNull(display.Display);
        string xdotool = WindowFactAttribute.FindOnPath("xdotool") ?? throw new InvalidOperationException("xdotool is needed to press the game's keys");
        using var temp = new TempFolder();
        string data = temp.File("data");

        // A first game would teach the controls and hold the ball until the lesson's left step.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "user.json"), """{"tutorial":true}""");
        File.WriteAllText(temp.File("empty.conf"), string.Empty);
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["ALSA_CONFIG_PATH"] = temp.File("empty.conf"), ["HOME"] = temp.Path };

        // A development run captures without opening the share panel, so each picture shows the
        // view alone. The first press may land while the view still fades in; the second share
        // comes at least a second later, when the view is fully shown.
        string[] pictures = [];
        string output;
        var waited = Stopwatch.StartNew();
        using (var game = HostProcess.Start(["--scene", "Game", "--dev", "--data-dir", data, "--service", "none"], environment))
        {
            try
            {
                // Holding right steers the ball off the platforms within seconds.
                Xdotool(xdotool, display.Display, "search", "--sync", "--name", "Brassveil", "mousemove", "--window", "%1", "20", "20", "keydown", "d");
                while (pictures.Length < 2 && !game.Process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(90))
                {
                    Xdotool(xdotool, display.Display, "key", "s");
                    Thread.Sleep(250);
                    pictures = Directory.Exists(data) ? [.. Directory.GetFiles(data, "screenshot-*.png").Order(StringComparer.Ordinal)] : [];
                }
            }
            finally
            {
                Xdotool(xdotool, display.Display, "keyup", "d");
            }

            // A picture is written whole at the end of a frame; give the last one that frame.
            Thread.Sleep(500);
            output = game.Stop();
        }

        Assert.True(pictures.Length >= 2, $"{pictures.Length} pictures in {waited.Elapsed}; {output}");
        Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);
        var image = Raylib.LoadImage(pictures[1]);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{pictures[1]} does not read as a picture");
            float scale = image.Width / 1080f;

            // The three buttons: Share above the middle, Play again and Menu below it (canvas units from the centre).
            foreach (float y in new[] { 150f, -100f, -300f })
            {
                double plate = Share(image, Plate, 2, x0: 540 - 310, x1: 540 - 240, y0: 960 - y - 60, y1: 960 - y + 60, scale);
                Assert.True(plate > 0.95, $"the button at {y} is {plate:P0} plate colour in {pictures[1]}");
            }

            double title = Share(image, Title, 12, x0: 240, x1: 840, y0: 240, y1: 400, scale);
            Assert.True(title > 0.05, $"the title is {title:P1} text colour in {pictures[1]}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The share of pixels of about that colour in a rectangle given in canvas units from the top left (1080 wide).</summary>
    private static double Share(Image image, (int R, int G, int B) colour, int tolerance, float x0, float x1, float y0, float y1, float scale)
    {
        int hits = 0;
        int all = 0;
        for (int y = (int)(y0 * scale); y < (int)(y1 * scale); y++)
        {
            for (int x = (int)(x0 * scale); x < (int)(x1 * scale); x++)
            {
                var p = Raylib.GetImageColor(image, x, y);
                all++;
                if (Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance)
                {
                    hits++;
                }
            }
        }

        return all == 0 ? 0 : hits / (double)all;
    }

    private static void Xdotool(string xdotool, string display, params string[] args)
    {
        var info = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = display;
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
        }
    }
}
