/*
 * Checks that the game scene does not depend on the order of the objects in its JSON, and that
 * components missing their partners report it in the log. Open copies the assets to a temporary
 * folder, moves the named objects to the front of Game.json and loads that copy, and Dispose
 * deletes the folder. xUnit creates a new instance for each test, so each has a folder name of its
 * own. The tests of missing partners build bare worlds and leave the folder uncreated.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Brassveil.Game.Arena;
using Brassveil.Game.Online;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Arena;

/// <summary>The game scene works whatever order its objects are written in, and a look-up that finds nothing says so.</summary>
public sealed class SceneOrderTests : IDisposable
{
    private readonly string assets = Path.Combine(Path.GetTempPath(), "brassveil-order-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that do not call Open never create the folder, and Directory.Delete throws when it
        // is missing.
        if (Directory.Exists(assets))
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    /// <summary>The game scene with the named objects moved to the front, in that order.</summary>
    private HeadlessHost Open(params string[] first)
    {
        // The loader is installed on the copy, so the other assets must come along with the scene.
        // File.Copy does not overwrite, so a second Open in the same test would throw.
        foreach (var file in Directory.EnumerateFiles(GameInfo.AssetsFolder, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(assets, Path.GetRelativePath(GameInfo.AssetsFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        string scenePath = Path.Combine(assets, "scenes", "Game.json");
        // Comments have to be skipped explicitly, as the parser rejects them by default.
        var scene = JsonNode.Parse(File.ReadAllText(scenePath), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var objects = scene["objects"]!.AsArray();
        // Single throws when a name is missing or occurs twice among the top-level objects, so a
        // renamed object fails here and does not leave the order quietly unchanged. ToList
        // finishes the search before the array is altered.
        var moved = first.Select(n => objects.Single(o => (string?)o!["name"] == n)!).ToList();
        // A JSON node can have only one parent, so the nodes are taken out before they go back in.
        // Inserting at 0, 1 and so on keeps the order asked for: Open("Tutorial", "Ball") gives
        // Tutorial, Ball, then the rest as they stood.
        foreach (var o in moved)
        {
            objects.Remove(o);
        }

        for (int i = 0; i < moved.Count; i++)
        {
            objects.Insert(i, moved[i]);
        }

        File.WriteAllText(scenePath, scene.ToJsonString());
        // Saves of its own, so the profile this scene writes does not meet another test's.
        var host = new HeadlessHost(1, GameInfo.DataFolder, new PlatformInfo { PersistentDataPath = Path.Combine(assets, "saves") });
        SceneDataLoader.Install(host.World, assets, typeof(GameInfo).Assembly);
        host.World.Scenes.LoadNow(host.World.SceneData!.Scene("Game"));
        host.Step();
        return host;
    }

    [Fact]
    public void ATutorialWrittenBeforeTheBallStillFreezesItOnRelease()
    {
        var host = Open("Tutorial", "Ball");
        var hints = host.World.FindOne<TutorialHints>()!;
        var body = host.World.FindOne<PlayerClock>()!.GetComponent<PhysicsBody>()!;
        hints.Begin();

        // Holding the left side for 1.7 s carries the tutorial past its first hint; the release
        // must then find the body of a ball that was written after it.
        host.Input.PressPointer(new Vector2(100f, 500f));
        host.StepSeconds(1.7f);
        host.Input.ReleasePointer();
        host.Step();

        Assert.True(body.IsKinematic);
        Assert.Empty(host.LogRecorder.Errors);
    }

    [Fact]
    public void ABallWrittenBeforeTheServicesAndTheRelayStillReportsItsScore()
    {
        var host = Open("Ball", "Relay", "GameServices");
        var ball = host.World.FindOne<PlayerClock>()!;
        var label = host.World.Scenes.ActiveScene!.Find("Canvas/Score")!.GetComponent<Text>()!;

        host.StepSeconds(4f);

        // Without a score above zero, the label could match merely because both still show their
        // starting value.
        Assert.True(ball.Score > 0);
        Assert.Equal(ball.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Content);
        Assert.Empty(host.LogRecorder.Errors);
    }

    [Fact]
    public void ARelayWithNoFacadeSaysSoByItsFirstFrame()
    {
        var host = new HeadlessHost();
        // No PlayGamesScript is created, so the look-up has nothing to find. Three frames pass,
        // yet exactly one error may be logged.
        host.World.CreateObject("Relay").AddComponent<PlayGameDisplayer>();

        host.Step(3);

        var error = Assert.Single(host.LogRecorder.Errors);
        Assert.Contains("PlayGameDisplayer on 'Relay' finds no PlayGamesScript", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ATutorialWithNoBallInTheSceneSaysSoOnce()
    {
        var host = new HeadlessHost();
        var tutorial = host.World.CreateObject("Tutorial").AddComponent<Tutorial>();
        tutorial.Active = true;

        // Two presses give the look-up two chances to fail, so the single error below shows that
        // it is not reported per press.
        for (int i = 0; i < 2; i++)
        {
            host.Input.PressPointer(new Vector2(100f, 500f));
            host.Step();
            host.Input.ReleasePointer();
            host.Step();
        }

        var error = Assert.Single(host.LogRecorder.Errors);
        Assert.Contains("Tutorial on 'Tutorial' finds no PhysicsBody tagged Player", error.Message, StringComparison.Ordinal);
    }
}
