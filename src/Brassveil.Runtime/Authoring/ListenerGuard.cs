namespace Brassveil.Runtime;

/// <summary>
/// Stands before a listener bound in scene data: a target destroyed since (a label of a scene
/// that was reloaded under a surviving button) is not called, and the first skipped call is logged.
/// A bound listener is one of these, holding its call, and the delegate the event calls (see
/// <see cref="ListenerDelegates"/>): every listener of every load is kept by its scene, and each
/// object of it is work for the collection after the load.
/// </summary>
internal abstract class ListenerGuard(in ListenerPlace place, object target)
{
    private readonly ListenerPlace place = place;
    private readonly Component? component = target as Component;
    private readonly SceneObject? sceneObject = target switch
    {
        SceneObject o => o,
        Transform t => t.SceneObject,
        _ => null,
    };

    private bool reported;

    /// <summary>False, logging the first time, once the target is destroyed.</summary>
    protected bool Alive()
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
            place.Log.Error($"{place.Describe()}: its target '{targetPath}' was destroyed; the listener is skipped");
        }

        return false;
    }
}

/// <summary>Where a listener is written, named only when a message needs it; the texts are the loader's kept ones.</summary>
internal readonly record struct ListenerPlace(Log Log, ReferenceScope Scope, string Field, int Index, string? Asset, string? Target, string Component, string Method)
{
    /// <summary>The listener as messages name it: "Label Text.SetText", or "asset User User.HighScore".</summary>
    public string What() => Asset is not null ? $"asset {Asset} {Component}.{Method}" : $"{Target} {Component}.{Method}";

    public string Describe() => $"{Scope.Describe()}, field '{Field}': listener {Index} ({What()})";
}
