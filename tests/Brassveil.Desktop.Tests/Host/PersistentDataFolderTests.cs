/*
 * Checks the data folder PersistentDataFolder.Resolve gives for each platform. The platform, the
 * environment lookup and the home folder are all passed in, so every system's rule can be tested
 * on any machine.
 */
using Brassveil.Runtime;

namespace Brassveil.Desktop.Tests;

public sealed class PersistentDataFolderTests
{
    [Theory]
    [InlineData(RuntimePlatform.LinuxDesktop, "XDG_DATA_HOME", "/data/xdg", "/data/xdg/brassveil")]
    [InlineData(RuntimePlatform.LinuxDesktop, "XDG_DATA_HOME", "", "/home/p/.local/share/brassveil")]
    [InlineData(RuntimePlatform.LinuxDesktop, "XDG_DATA_HOME", "relative/dir", "/home/p/.local/share/brassveil")] // relative values are invalid by the XDG rules
    [InlineData(RuntimePlatform.LinuxDesktop, "NONE", null, "/home/p/.local/share/brassveil")]
    [InlineData(RuntimePlatform.MacDesktop, "NONE", null, "/home/p/Library/Application Support/Brassveil")]
    public void EachSystemKeepsTheGameInItsOwnPlace(RuntimePlatform platform, string variable, string? value, string expected)
    {
        // The lookup answers for the one named variable and gives null for others. An empty or
        // relative XDG_DATA_HOME counts as unset, so "relative/dir" falls back to
        // /home/p/.local/share/brassveil.
        string folder = PersistentDataFolder.Resolve(platform, name => name == variable ? value : null, "/home/p");
        // Separators are made alike because joined paths contain backslashes when the tests run on
        // Windows.
        Assert.Equal(expected, folder.Replace('\\', '/'));
    }

    [Fact]
    public void WindowsUsesAppData()
    {
        string folder = PersistentDataFolder.Resolve(RuntimePlatform.WindowsDesktop, name => name == "APPDATA" ? "C:/Users/p/AppData/Roaming" : null, "C:/Users/p");
        Assert.Equal("C:/Users/p/AppData/Roaming/Brassveil", folder.Replace('\\', '/'));
    }
}
