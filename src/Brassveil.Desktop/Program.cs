/*
 * Starts the game through DesktopApp.Run, whose result becomes the process exit code.
 */
using Brassveil.Game;

namespace Brassveil.Desktop;

public static class Program
{
    public static int Main(string[] args) => DesktopApp.Run(args, new GameContent(PlaceholderScene.TestCard));
}
