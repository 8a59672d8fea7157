using Brassveil.Game.Display;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// Holds the score of the game just played across the change to the menu scene, where it flies
/// into the bounce counter as coins. The first instance claims the process and survives every
/// later scene load; a later one removes its own object.
/// </summary>
public sealed class Globals : Component
{
    // One frame thread runs a game; thread-static keeps parallel test worlds apart.
    [ThreadStatic]
    private static int bounceReward;

    /// <summary>True once one instance has claimed the process (per world).</summary>
    public bool singleton => World.IsSingletonClaimed(typeof(Globals));

    /// <summary>The pending reward: empty at 0 or less.</summary>
    public static int PendingBounceReward => bounceReward;

    /// <summary>Replaces the pending reward with the ball's latest score; it never adds.</summary>
    public static void SetBounceReward(int reward) => bounceReward = reward;


    protected override void OnEnabled() => World.Scenes.SceneLoaded += OnLevelFinishedLoading;

    protected override void OnDisabled() => World.Scenes.SceneLoaded -= OnLevelFinishedLoading;

    protected override void OnCreated()
    {
        if (!World.ClaimSingleton(typeof(Globals)))
        {
            World.Destroy(SceneObject);
            return;
        }

        SceneObject.MarkSurvivesSceneLoad();
    }

    /// <summary>
    /// When the menu scene (build index 0) has loaded with a reward pending, hands it to the
    /// menu's reward display and clears it, so a second load of the menu plays nothing. Loading
    /// any other scene leaves it pending.
    /// </summary>
    private void OnLevelFinishedLoading(Scene scene, SceneLoadMode mode)
    {
        if (scene.BuildIndex != 0 || bounceReward < 1)
        {
            return;
        }

        if (World.FindOne<UserBounceReward>() is { } display)
        {
            display.Reward(bounceReward);
        }
        else
        {
            // The profile already holds the bounces; only their flight to the counter is skipped.
            Log.Info("The first scene has no reward display; the last game's bounces are not shown flying in");
        }

        SetBounceReward(0);
    }
}
