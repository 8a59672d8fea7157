using Brassveil.Runtime;

namespace Brassveil.Game.Screens;

/// <summary>The scene check of components that set triggers on the animator of their own object.</summary>
internal static class TriggerCheck
{
    /// <summary>A trigger no transition waits for would leave the component waiting without its animation.</summary>
    public static void Require(ValidationContext context, Component owner, params (string Field, string Trigger)[] triggers)
    {
        if (owner.GetComponent<Animator>() is not { } animator)
        {
            return;
        }

        foreach (var (field, trigger) in triggers)
        {
            if (!animator.UsesTrigger(trigger))
            {
                context.Fail(field, $"no transition of the Animator on '{owner.SceneObject.Path}' waits for the trigger '{trigger}'");
            }
        }
    }
}
