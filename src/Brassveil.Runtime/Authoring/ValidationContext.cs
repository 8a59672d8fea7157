namespace Brassveil.Runtime;

/// <summary>
/// What a component's <see cref="IValidated.Validate"/> sees: the listeners that call it, and
/// where to report a fault so the message names the file, object, component and field.
/// </summary>
public sealed class ValidationContext
{
    private readonly IReadOnlyList<ListenerCall> calls;
    private readonly Func<object, SceneDataPlace?> placeOf;

    internal ValidationContext(IReadOnlyList<ListenerCall> calls, Func<object, SceneDataPlace?> placeOf)
    {
        this.calls = calls;
        this.placeOf = placeOf;
    }

    internal Component? Current { get; set; }

    /// <summary>The listeners of the build that call a method of <paramref name="target"/>.</summary>
    public IEnumerable<ListenerCall> CallsTo(object target) => calls.Where(c => ReferenceEquals(c.Target, target));

    /// <summary>Fails the check at a field of the component being validated.</summary>
    /// <exception cref="SceneDataException">Always.</exception>
    public void Fail(string field, string problem)
    {
        var place = Current is null ? null : placeOf(Current);
        throw new SceneDataException(place?.File ?? "?", place?.ObjectPath ?? Current?.SceneObject.Path, place?.Component ?? Current?.GetType().Name, field, problem);
    }

    /// <summary>Fails the check at the listener that asked for something the target cannot do.</summary>
    /// <exception cref="SceneDataException">Always.</exception>
    public void Fail(ListenerCall call, string problem) =>
        throw new SceneDataException(call.File, call.ObjectPath, call.Component, call.Field, $"listener {call.Index}: {problem}");
}

/// <summary>Where a component was written.</summary>
internal sealed record SceneDataPlace(string File, SceneObject Owner, string Component)
{
    public string ObjectPath => Owner.Path;
}
