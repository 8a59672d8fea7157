using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>
/// Keeps the first object that carries it alive across scene loads and destroys every later one,
/// whatever kind of object it sits on: the flag is one for the whole process and never cleared.
/// </summary>
public sealed class SingleBehaviour : Component
{
    public bool singleton => World.IsSingletonClaimed(typeof(SingleBehaviour));

    protected override void OnCreated()
    {
        if (!World.ClaimSingleton(typeof(SingleBehaviour)))
        {
            World.Destroy(SceneObject);
            return;
        }

        SceneObject.MarkSurvivesSceneLoad();
    }
}
