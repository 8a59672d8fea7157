namespace Brassveil.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var options = CommandLine.Parse(
            ["--data-dir", "d", "--scene", "Game", "--seed", "7", "--headless", "--frames", "30", "--stats", "s.json", "--dev", "--reset-profile"],
            "t",
            out int code);

        Assert.Equal(0, code);
        Assert.Equal(new HostOptions { DataDirectory = "d", Scene = "Game", Seed = 7, Headless = true, Frames = 30, Stats = "s.json", Development = true, ResetProfile = true }, options);
    }

    [Fact]
    public void NothingGivenMeansAWindowedRunOfTheFirstScene()
    {
        var options = CommandLine.Parse([], "t", out int code);
        Assert.Equal(0, code);
        Assert.Equal(new HostOptions(), options);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--seed", "many")]
    [InlineData("--unknown", "x")]
    public void AWrongCommandLineIsRefused(string option, string value)
    {
        var options = CommandLine.Parse([option, value], "t", out int code);
        Assert.Null(options);
        Assert.NotEqual(0, code);
    }

    [Fact]
    public void AHeadlessScreenshotIsRefusedBeforeAnythingRuns() =>
        Assert.Equal(DesktopApp.BadArguments, DesktopApp.Run(["--headless", "--screenshot", "x.png"], new PlaceholderContent()));
}
