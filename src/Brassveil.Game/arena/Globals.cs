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

    /// <summary>Reads and clears the pending reward, for the menu's reward display.</summary>
    public static int TakeBounceReward()
    {
        int reward = bounceReward;
        bounceReward = 0;
        return reward;
    }

    protected override void OnCreated()
    {
        if (!World.ClaimSingleton(typeof(Globals)))
        {
            World.Destroy(SceneObject);
            return;
        }

        SceneObject.MarkSurvivesSceneLoad();
    }
}
