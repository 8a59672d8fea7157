/*
 * Turns component entries into components and brings a finished build to life. AddComponent
 * creates or finds the component at once but only queues its settings in the build, because a
 * setting may refer to an object that is built later. FinishInSteps then writes the queue through
 * ApplyFields, runs Validate for a checked build and last applies the deferred active flags. While
 * settings are written, the applying field tells RecordCall which build a bound listener belongs
 * to.
 */
using System.Reflection;
using System.Text.Json;

namespace Brassveil.Runtime;

// Building objects, components and template instances from their entries.
public sealed partial class SceneDataLoader
{
    private readonly Dictionary<string, string> templateFiles = new(StringComparer.Ordinal);

    /// <summary>The template's file as messages and scopes name it, made once per template rather than per instance.</summary>
    private string TemplateFile(string name)
    {
        // Lookup and insert share one lock, so concurrent callers get the same string for a name
        // and the dictionary is not changed during a read.
        lock (templateFiles)
        {
            if (!templateFiles.TryGetValue(name, out var file))
            {
                file = $"templates/{name}.json";
                templateFiles[name] = file;
            }

            return file;
        }
    }

    /// <summary>
    /// Gives the path of an object that may not exist yet: "Play" under "Menu/Panel" is
    /// "Menu/Panel/Play", and without a parent just "Play".
    /// </summary>
    private static string Under(SceneObject? parent, string name) => parent is null ? name : parent.Path + "/" + name;

    private void AddComponent(SceneObject o, JsonElement entry, string file, SceneObject holder, Scene scene, Build build, bool overlay)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(file, o.Path, null, "components", "a component entry is a JSON object");
        }

        var keys = EntryKeys.Read<ComponentEntry>(entry);
        // OptionalString returns null only for an absent key and throws for an empty or non-string
        // one, so the second error means the key is missing.
        string typeName = OptionalString(keys.Type, "type", file, o.Parent, o.Name) ?? throw new SceneDataException(file, o.Path, null, "type", "a component needs a type");
        if (keys.Unknown is { } unknown)
        {
            throw new SceneDataException(file, o.Path, typeName, unknown.Name, "unknown component key");
        }

        Type type;
        try
        {
            type = Catalog.Component(typeName);
        }
        catch (KeyNotFoundException e)
        {
            throw new SceneDataException(file, o.Path, typeName, "type", e.Message);
        }

        // On a template instance, a type the template already has is overlaid rather than added.
        var component = overlay ? OfExactType(o, type) : null;
        // An overlaid component keeps the values its new entry does not write. A second entry of
        // the same type finds the same component again.
        if (component is null)
        {
            try
            {
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
            {
                // A constructor that throws arrives wrapped by reflection, so the inner message is
                // the useful one; a missing constructor has no inner exception.
                throw new SceneDataException(file, o.Path, typeName, null, $"cannot be created: {e.InnerException?.Message ?? e.Message}", e);
            }

            o.AddComponent(component);
        }

        if (build.Check)
        {
            // An overlaid component keeps the place recorded first.
            build.Places.TryAdd(component, new SceneDataPlace(file, o, typeName));
        }

        // Absent leaves the component's own value; a written null passes this test and is refused
        // below.
        if (keys.Enabled is { ValueKind: not JsonValueKind.Undefined } enabled)
        {
            if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new SceneDataException(file, o.Path, typeName, "enabled", "expected true or false");
            }

            component.Enabled = enabled.GetBoolean();
        }

        if (keys.Settings is { ValueKind: not JsonValueKind.Undefined } settings)
        {
            if (settings.ValueKind != JsonValueKind.Object)
            {
                throw new SceneDataException(file, o.Path, typeName, "settings", "expected an object of setting names and values");
            }

            build.Pending.Add(new PendingSettings(component, settings, new ReferenceScope(file, o, typeName, holder, scene)));
        }
    }

    /// <summary>
    /// Compares exact types, so a subclass does not count as a match; the first of several equals
    /// is returned.
    /// </summary>
    private static Component? OfExactType(SceneObject o, Type type)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].GetType() == type)
            {
                return components[i];
            }
        }

        return null;
    }

    /// <summary>Settings and listeners go in once every object of the build exists; then the build comes alive.</summary>
    private void Finish(Build build)
    {
        // The iterator does nothing until it is enumerated, so this empty loop is what does the
        // work.
        foreach (var _ in FinishInSteps(build))
        {
        }
    }

    /// <summary><see cref="Finish"/> a component at a time, for a scene built over several frames.</summary>
    private IEnumerable<int> FinishInSteps(Build build)
    {
        for (int i = 0; i < build.Pending.Count; i++)
        {
            var p = build.Pending[i];
            // Set only around the write and restored before the yield, since other builds may run
            // between steps and would otherwise record their listeners here.
            var previous = applying;
            applying = build;
            try
            {
                ApplyFields(p.Component, p.Settings, p.Scope);
            }
            finally
            {
                applying = previous;
            }

            // With three pending settings this yields 0, 1 and 2; validation and activation run on
            // the fourth advance, so a caller that stops early leaves the deferred objects
            // inactive.
            yield return i;
        }

        if (build.Check)
        {
            // Runs before activation, so a build that fails its check never comes alive.
            Validate(build);
        }

        foreach (var (o, active) in build.Deferred)
        {
            o.SetActive(active);
        }
    }

    /// <summary>The parts each component needs beside it, then the components' own checks.</summary>
    private static void Validate(Build build)
    {
        // The listener calls are complete here, because they were recorded while the settings were
        // written.
        var context = new ValidationContext(build.Calls, c => build.Places.GetValueOrDefault((Component)c));
        foreach (var (component, place) in build.Places)
        {
            foreach (var requires in component.GetType().GetCustomAttributes<RequiresComponentAttribute>())
            {
                // A subclass of the required type satisfies it, and requirements declared on base
                // classes count too.
                if (!component.SceneObject.Components.Any(c => requires.Required.IsInstanceOfType(c) && !c.IsDestroyed))
                {
                    throw new SceneDataException(place.File, place.ObjectPath, place.Component, null, $"needs a {requires.Required.Name} on the same object");
                }
            }

            if (component is IValidated validated)
            {
                context.Current = component;
                validated.Validate(context);
            }
        }
    }

    /// <summary>Notes a listener bound while a checked build is written, for its target's own check.</summary>
    internal void RecordCall(object target, string method, object? argument, bool hasArgument, string field, int index)
    {
        // Outside a checked build nothing is recorded; the place comes from the scope ApplyFields
        // has set for the component being written.
        if (applying is { Check: true } build)
        {
            build.Calls.Add(new ListenerCall(target, method, argument, hasArgument, scope.File, scope.ObjectPath, scope.Component, field, index));
        }
    }
}
