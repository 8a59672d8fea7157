/*
 * Plays the shipped game scene headlessly from a profile given as JSON, and checks what the game
 * writes back and what follows the profile. Open starts the game with that text and must come
 * first in a test, because the other helpers and Dispose use the game it stores. The tests then
 * step frames, move the ball or press the pointer, and compare scene objects, Globals and the
 * saved file.
 */
using System.Numerics;
using Brassveil.Game.Arena;
using Brassveil.Game.Display;
using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Display;

/// <summary>The game scene as shipped: every finished game lands in the profile, and the ball, the sound and the tutorial follow it.</summary>
public sealed class GameSceneProfileTests : IDisposable
{
    private ShippedGame game = null!;

    public void Dispose() => game.Dispose();

    private HeadlessHost Open(string profile)
    {
        game = new ShippedGame(profile);
        game.Open("Game");
        return game.Host;
    }

    private SceneObject Find(HeadlessHost host, string path) => game.Find(path);

    [Fact]
    public void TheEndOfAGameRecordsItsScoreSavesTheProfileAndSaysNewBest()
    {
        var host = Open("""{"highScore":1,"totalBounceCount":40,"bounceCount":140,"tutorial":true}""");
        var ball = host.World.FindOne<PlayerClock>()!;
        // The saved best is 1, so a score of at least 2 is needed for a new record. The ball gets
        // there without input, within 30 s of play.
        host.StepUntil(() => ball.Score > 1, 60 * 30);
        int score = ball.Score;
        Assert.False(Find(host, "Canvas/GameOver/NewBest").ActiveSelf);

        // Putting the ball this far down makes the next frame count it as lost, with the score
        // just read.
        ball.Transform.Position = new Vector3(0f, -3f, 0f);
        host.Step();

        Assert.True(ball.IsLost);
        Assert.True(Find(host, "Canvas/GameOver/NewBest").ActiveSelf);
        // Read from the file into a fresh User, so values that changed only in memory would not
        // pass. A score of 2 would give 2, 42 and 142.
        var saved = new User();
        FieldJson.Overwrite(File.ReadAllText(game.UserFile), saved);
        Assert.Equal((score, 40 + score, 140 + score), (saved.HighScore, saved.TotalBounceCount, saved.BounceCount));
        Assert.Equal(score, Globals.PendingBounceReward);
        Assert.Empty(host.LogRecorder.Errors);
    }

    [Fact]
    public void TheBallWearsTheSavedSkinAndTheSoundSwitchMutesEverySound()
    {
        var host = Open("""{"tutorial":true,"muteSound":true,"currentGeometry":"Comet","geometriesCollection":{"geometriesInventory":[{"name":"Brass","availability":0},{"name":"Comet","availability":0}]}}""");
        var skin = Find(host, "BallModel/Size/Skin");
        var comet = host.World.Assets.Load<Geometries>("Geometries")!["Comet"];

        Assert.Equal(comet.Graphic.texture, skin.GetComponent<MeshRenderer>()!.SharedMaterial.mainTexture);
        Assert.Equal(new Vector3(comet.Size), skin.Transform.LocalScale);
        // Both sides are sorted, so only the set of names counts: the skin's active children are
        // exactly the accessories of Comet.
        Assert.Equal(comet.Accessories.OrderBy(n => n), skin.Children.Where(c => c.ActiveSelf).Select(c => c.Name).OrderBy(n => n));
        Assert.True(host.World.FindOne<PlayerClock>()!.AlignToDirection);

        var sources = host.World.FindAll<AudioSource>();
        // A check over an empty list would pass, so the scene must first be shown to hold several
        // sources.
        Assert.True(sources.Count > 5);
        Assert.All(sources, s => Assert.True(s.Mute, s.SceneObject.Path));
        // Changes the loaded profile itself; the sources must follow at once, with no frame in
        // between.
        host.World.Assets.Load<User>("User")!.SwitchMuteSound();
        Assert.All(sources, s => Assert.False(s.Mute, s.SceneObject.Path));
    }

    [Fact]
    public void TheTutorialRunsFromTheProfileUntilItIsDone()
    {
        var host = Open("""{"tutorial":false}""");
        var hints = host.World.FindOne<TutorialHints>()!;
        Assert.True(hints.IsRunning);
        Assert.True(Find(host, "Canvas/HoldLeft").ActiveSelf);

        host.Input.PressPointer(new Vector2(100f, 500f));
        // 1.7 s is 102 frames, long enough to complete the half being taught. The release gets a
        // frame of its own before the other half is pressed.
        host.StepSeconds(1.7f);
        host.Input.ReleasePointer();
        host.Step();
        host.Input.PressPointer(new Vector2(900f, 500f));
        host.StepSeconds(1.7f);

        Assert.False(hints.IsRunning);
        // The finished tutorial is already in the file here, while the game scene is still open.
        Assert.Contains("\"tutorial\":true", File.ReadAllText(game.UserFile), StringComparison.Ordinal);

        // The next game starts without it.
        game.Open("Game");
        Assert.False(host.World.FindOne<TutorialHints>()!.IsRunning);
    }
}
