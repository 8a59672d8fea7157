namespace Brassveil.Runtime;

/// <summary>
/// Stands before a listener bound in scene data: a target destroyed since (a label of a scene
/// that was reloaded under a surviving button) is not called, and the first skipped call is logged.
/// </summary>
internal sealed class ListenerGuard
{
    private readonly Log log;
    private readonly Component? component;
    private readonly SceneObject? sceneObject;
    private readonly Func<string> describe;
    private bool reported;

    /// <param name="describe">Where the listener is written; asked only when there is something to log.</param>
    public ListenerGuard(Log log, object target, Func<string> describe)
    {
        this.log = log;
        this.describe = describe;
        component = target as Component;
        sceneObject = target switch
        {
            SceneObject o => o,
            Transform t => t.SceneObject,
            _ => null,
        };
    }

    /// <summary>False, logging the first time, once the target is destroyed.</summary>
    public bool Alive()
    {
        if (component is not { IsDestroyed: true } && sceneObject is not { IsDestroyed: true })
        {
            return true;
        }

        if (!reported)
        {
            reported = true;
            // The path is worked out only now: kept for every listener of every load, it was a string each for the collector to move.
            string targetPath = (component?.SceneObject ?? sceneObject)?.Path ?? string.Empty;
            log.Error($"{describe()}: its target '{targetPath}' was destroyed; the listener is skipped");
        }

        return false;
    }
}
