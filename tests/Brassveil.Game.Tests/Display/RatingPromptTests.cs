using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Display;

/// <summary>The rating prompt comes 0.75 s into about half of the scene starts of a player past 300 bounces, until rated.</summary>
public sealed class RatingPromptTests
{
    /// <summary>How many of twenty seeded scene starts showed the prompt.</summary>
    private static int Prompts(int totalBounces, bool rated)
    {
        int shown = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            using var env = new DisplayWorld(seed);
            File.WriteAllText(env.UserFile, $$"""{"totalBounceCount":{{totalBounces}},"rate":{{(rated ? "true" : "false")}}}""");
            env.User.Load();
            Animator rate = null!;
            env.Load("Menu", (w, s) =>
            {
                rate = w.CreateObject("Rate", s).AddComponent<Animator>();
                rate.SetStateMachine([new AnimatorState("Hidden", 0f), new AnimatorState("Display", 1f)], [new AnimatorTransition("Hidden", "Display", "Display")], "Hidden");
                var events = w.CreateObject("Events", s).AddComponent<Game.Display.Events>();
                Fields.Set(events, "user", env.User);
                Fields.Set(events, "rate", rate);
            });

            // 0.75 s is 45 frames; the first frame callback comes with the first of them.
            env.Host.Step(45);
            Assert.Equal("Hidden", rate.CurrentStateName);
            env.Host.Step(1);
            shown += rate.CurrentStateName == "Display" ? 1 : 0;
        }

        return shown;
    }

    [Fact]
    public void ExactlyThreeHundredNeverPrompts() => Assert.Equal(0, Prompts(300, rated: false));

    [Fact]
    public void ThreeHundredAndOnePromptsInAboutHalfTheStarts() => Assert.InRange(Prompts(301, rated: false), 4, 16);

    [Fact]
    public void ARatedPlayerIsNeverAsked() => Assert.Equal(0, Prompts(5000, rated: true));
}
