using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Brassveil.Runtime;

// Building objects, components and template instances from their entries.
public sealed partial class SceneDataLoader
{
    private readonly Dictionary<string, string> templateFiles = new(StringComparer.Ordinal);

    private SceneObject BuildTemplate(string name, JsonElement? arguments, SceneObject? parent, Scene scene, Build build, string usedIn, string? usedBy, bool outermost) =>
        Whole(BuildTemplatePieces(name, arguments, parent, scene, build, usedIn, usedBy, outermost));

    /// <summary>A template instance a piece at a time; the first object it yields is the instance.</summary>
    private IEnumerable<SceneObject> BuildTemplatePieces(string name, JsonElement? arguments, SceneObject? parent, Scene scene, Build build, string usedIn, string? usedBy, bool outermost)
    {
        // A template read before is built from its copy, without asking the disk again for every instance.
        if (!templates.ContainsKey(name) && !HasTemplate(name))
        {
            throw new SceneDataException(usedIn, usedBy, null, "template", $"no template '{name}' (templates/{name}.json)");
        }

        if (build.TemplateChain.Contains(name))
        {
            throw new SceneDataException(usedIn, usedBy, null, "template", $"template '{name}' contains itself ({string.Join(" > ", build.TemplateChain.Reverse())} > {name})");
        }

        string file = TemplateFile(name);
        if (!templates.TryGetValue(name, out var entry))
        {
            entry = ReadFile(file);
            templates[name] = entry;
        }

        entry = WithArgumentsOnce(name, entry, arguments, file, usedIn, usedBy);
        build.TemplateChain.Push(name);
        try
        {
            // The instance's entry names it, so its siblings are checked there.
            foreach (var piece in BuildObjectPieces(entry, parent, scene, file, null, build, outermost, uniqueName: false, templateRoot: true))
            {
                yield return piece;
            }
        }
        finally
        {
            build.TemplateChain.Pop();
        }
    }

    /// <summary>The template's file as messages and scopes name it, made once per template rather than per instance.</summary>
    private string TemplateFile(string name)
    {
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

    private static string Under(SceneObject? parent, string name) => parent is null ? name : parent.Path + "/" + name;

    /// <summary>Runs a build of pieces to its end; its first piece is the object it builds.</summary>
    private static SceneObject Whole(IEnumerable<SceneObject> pieces)
    {
        SceneObject? first = null;
        foreach (var piece in pieces)
        {
            first ??= piece;
        }

        return first!;
    }

    /// <summary>
    /// One object entry and its subtree. <paramref name="holder"/> is the root that relative paths start from; null makes this object that root.
    /// With <paramref name="uniqueName"/>, a sibling of the same name fails the build.
    /// </summary>
    private SceneObject BuildObject(JsonElement entry, SceneObject? parent, Scene scene, string file, SceneObject? holder, Build build, bool outermost, bool uniqueName, bool templateRoot = false) =>
        Whole(BuildObjectPieces(entry, parent, scene, file, holder, build, outermost, uniqueName, templateRoot));

    /// <summary>
    /// <see cref="BuildObject"/> a piece at a time, so a load can spread a large entry over frames:
    /// it yields each object once it has its components, before its children. The first object it
    /// yields is the entry's own.
    /// </summary>
    private IEnumerable<SceneObject> BuildObjectPieces(JsonElement entry, SceneObject? parent, Scene scene, string file, SceneObject? holder, Build build, bool outermost, bool uniqueName, bool templateRoot = false)
    {
        // The object's path is worked out only for a message: a load builds many objects and reports none.
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(file, Under(parent, "?"), null, null, "an object entry is a JSON object");
        }

        var keys = ObjectEntry.Read(entry, templateRoot);
        string? name = OptionalString(keys.Name, "name", file, parent, null);
        string? templateName = OptionalString(keys.Template, "template", file, parent, name);
        if (keys.Unknown is { } unknown)
        {
            throw new SceneDataException(file, Under(parent, name ?? "?"), null, unknown.Name, "unknown object key");
        }

        SceneObject o;
        if (templateName is not null)
        {
            JsonElement? arguments = keys.With.ValueKind != JsonValueKind.Undefined ? keys.With : null;
            SceneObject? instance = null;
            foreach (var piece in BuildTemplatePieces(templateName, arguments, parent, scene, build, file, Under(parent, name ?? templateName), outermost))
            {
                instance ??= piece;
                yield return piece;
            }

            o = instance!;
            holder = o;
            if (name is not null)
            {
                o.Name = name;
            }
        }
        else
        {
            if (name is null)
            {
                throw new SceneDataException(file, Under(parent, "?"), null, "name", "an object needs a name");
            }

            o = new SceneObject(World, scene, name);
            if (outermost)
            {
                Defer(o, build);
            }

            if (parent is null)
            {
                scene.AddRoot(o);
            }
            else
            {
                o.SetParentInternal(parent);
            }

            holder ??= o;
        }

        if (uniqueName)
        {
            CheckUniqueName(o, file);
        }

        if (templateName is null)
        {
            string? onlyForTemplates = keys.With.ValueKind != JsonValueKind.Undefined ? "with" : keys.Overrides.ValueKind != JsonValueKind.Undefined ? "overrides" : null;
            if (onlyForTemplates is not null)
            {
                throw new SceneDataException(file, o.Path, null, onlyForTemplates, "only a template instance takes this");
            }
        }

        if (keys.Tag is { ValueKind: not JsonValueKind.Undefined } tag)
        {
            o.Tag = tag.ValueKind == JsonValueKind.String ? keptStrings.Of(tag) : throw new SceneDataException(file, o.Path, null, "tag", "expected a string");
        }

        if (keys.Active is { ValueKind: not JsonValueKind.Undefined } active)
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new SceneDataException(file, o.Path, null, "active", "expected true or false");
            }

            SetActive(o, active.GetBoolean(), build);
        }

        if (keys.Position is { ValueKind: not JsonValueKind.Undefined } position)
        {
            o.Transform.LocalPosition = ReadValue<Vector3>(position, file, o, "position");
        }

        if (keys.Rotation is { ValueKind: not JsonValueKind.Undefined } rotation)
        {
            o.Transform.LocalEulerAngles = ReadValue<Vector3>(rotation, file, o, "rotation");
        }

        if (keys.Scale is { ValueKind: not JsonValueKind.Undefined } scale)
        {
            o.Transform.LocalScale = ReadValue<Vector3>(scale, file, o, "scale");
        }

        if (keys.Components is { ValueKind: not JsonValueKind.Undefined } components)
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                throw new SceneDataException(file, o.Path, null, "components", "expected an array of components");
            }

            foreach (var c in components.EnumerateArray())
            {
                AddComponent(o, c, file, holder, scene, build, overlay: templateName is not null);
            }
        }

        if (templateName is null)
        {
            yield return o;
        }

        if (keys.Children is { ValueKind: not JsonValueKind.Undefined } children)
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw new SceneDataException(file, o.Path, null, "children", "expected an array of objects");
            }

            foreach (var child in children.EnumerateArray())
            {
                foreach (var piece in BuildObjectPieces(child, o, scene, file, holder, build, outermost: false, uniqueName: true))
                {
                    yield return piece;
                }
            }
        }

        if (keys.Overrides is { ValueKind: not JsonValueKind.Undefined } overrides)
        {
            ApplyOverrides(o, overrides, file, scene, build);
        }
    }

    private void AddComponent(SceneObject o, JsonElement entry, string file, SceneObject holder, Scene scene, Build build, bool overlay)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(file, o.Path, null, "components", "a component entry is a JSON object");
        }

        var keys = ComponentEntry.Read(entry);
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
        if (component is null)
        {
            try
            {
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
            {
                throw new SceneDataException(file, o.Path, typeName, null, $"cannot be created: {e.InnerException?.Message ?? e.Message}", e);
            }

            o.AddComponent(component);
        }

        if (build.Check)
        {
            build.Places.TryAdd(component, new SceneDataPlace(file, o, typeName));
        }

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

            yield return i;
        }

        if (build.Check)
        {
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
        var context = new ValidationContext(build.Calls, c => build.Places.GetValueOrDefault((Component)c));
        foreach (var (component, place) in build.Places)
        {
            foreach (var requires in component.GetType().GetCustomAttributes<RequiresComponentAttribute>())
            {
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
        if (applying is { Check: true } build)
        {
            build.Calls.Add(new ListenerCall(target, method, argument, hasArgument, scope.File, scope.ObjectPath, scope.Component, field, index));
        }
    }
}
