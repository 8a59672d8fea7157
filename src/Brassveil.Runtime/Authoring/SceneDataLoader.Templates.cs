/*
 * Turns a template's JSON and the changes one instance makes to it into that instance's own form.
 * The first half works on text: WithArgumentsOnce asks WithArguments for the entry with its
 * parameters filled in by Substitute, and keeps the result for later instances. The second half
 * works on objects already made: ApplyOverrides finds the target of each path, then OverrideObject
 * writes to it at once, while OverrideComponent queues settings on the build. CheckUniqueName
 * guards the sibling names those paths depend on. Faults in the arguments name the place that uses
 * the template, and faults in the template name its own file.
 */
using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Brassveil.Runtime;

// What a template instance changes in its copy: parameters, overrides by path, and unique sibling names.
public sealed partial class SceneDataLoader
{
    /// <summary>
    /// Must match the cases in OverrideObject: a key listed here without a case would be accepted
    /// and do nothing, and a case not listed here would never be reached.
    /// </summary>
    private static readonly HashSet<string> OverrideKeys = ["tag", "active", "position", "rotation", "scale"];

    // A template's copy for one set of arguments is written once; every instance given the same arguments builds from it.
    // Arguments are told apart by their text as written, compared in place.
    private readonly Dictionary<(string Template, JsonElement? Arguments), JsonElement> argumentCopies = new(new ArgumentsComparer());

    /// <summary>
    /// The key holds the template's name, not its entry, so a name has to stand for the same entry
    /// for as long as this loader lives.
    /// </summary>
    private JsonElement WithArgumentsOnce(string template, JsonElement entry, JsonElement? arguments, string file, InstancePlace at)
    {
        // An entry without parameters comes back as it is, so there is nothing to keep; the call
        // is still needed because it refuses arguments given to such a template.
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("parameters"u8, out _))
        {
            return WithArguments(entry, arguments, file, at);
        }

        var key = (template, arguments);
        if (!argumentCopies.TryGetValue(key, out var copy))
        {
            // If this throws, nothing is stored, so the next instance with the same bad arguments
            // fails too, with its own place in the message.
            copy = WithArguments(entry, arguments, file, at);
            argumentCopies[key] = copy;
        }

        return copy;
    }

    /// <summary>
    /// Compares the raw JSON text, so equal arguments from different places in a file share a copy.
    /// {"size":3} and {"size": 3} differ by a space and get a copy each, with the same content.
    /// </summary>
    private sealed class ArgumentsComparer : IEqualityComparer<(string Template, JsonElement? Arguments)>
    {
        public bool Equals((string Template, JsonElement? Arguments) x, (string Template, JsonElement? Arguments) y) =>
            x.Template == y.Template
            && x.Arguments.HasValue == y.Arguments.HasValue
            && (x.Arguments is not { } a || JsonMarshal.GetRawUtf8Value(a).SequenceEqual(JsonMarshal.GetRawUtf8Value(y.Arguments!.Value)));

        /// <summary>
        /// Hashes the same bytes that Equals compares, so equal keys always get equal hashes.
        /// Missing arguments add nothing.
        /// </summary>
        public int GetHashCode((string Template, JsonElement? Arguments) key)
        {
            var hash = default(HashCode);
            hash.Add(key.Template, StringComparer.Ordinal);
            if (key.Arguments is { } a)
            {
                hash.AddBytes(JsonMarshal.GetRawUtf8Value(a));
            }

            return hash.ToHashCode();
        }
    }

    /// <summary>
    /// The template's entry with every <c>"$name"</c> string replaced by the instance's argument or
    /// the parameter's default. Every parameter has a default, so the template also builds alone.
    /// </summary>
    private static JsonElement WithArguments(JsonElement entry, JsonElement? arguments, string file, InstancePlace at)
    {
        JsonElement declared = default;
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("parameters"u8, out declared))
        {
            // Even an empty object counts as arguments here and is refused.
            if (arguments is not null)
            {
                throw new SceneDataException(at.UsedIn, at.UsedBy, null, "with", $"{file} takes no parameters");
            }

            return entry;
        }

        if (declared.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(file, null, null, "parameters", "expected an object of parameter names and default values");
        }

        // Defaults go in first and arguments overwrite them. With parameters
        // {"label":"Play","size":2} and arguments {"size":3}, the values are label "Play" and size
        // 3.
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in declared.EnumerateObject())
        {
            values[p.Name] = p.Value;
        }

        if (arguments is { } given)
        {
            if (given.ValueKind != JsonValueKind.Object)
            {
                throw new SceneDataException(at.UsedIn, at.UsedBy, null, "with", "expected an object of parameter names and values");
            }

            foreach (var p in given.EnumerateObject())
            {
                // Keeps the names to those declared, so a misspelt argument is an error and does
                // not leave the default silently in place.
                if (!values.ContainsKey(p.Name))
                {
                    throw new SceneDataException(at.UsedIn, at.UsedBy, null, $"with.{p.Name}", $"{file} has no parameter '{p.Name}' (it takes {string.Join(", ", values.Keys)})");
                }

                values[p.Name] = p.Value;
            }
        }

        var buffer = new ArrayBufferWriter<byte>();
        // The writer holds bytes back until it is flushed; disposing it here completes the buffer
        // before it is parsed.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            Substitute(entry, writer, values, file, isRoot: true);
        }

        using var doc = JsonDocument.Parse(buffer.WrittenMemory);
        // The clone outlives the document, which is disposed on return.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Copies the element to the writer, recursing through objects and arrays. Property names are
    /// copied unchanged; only values are replaced.
    /// </summary>
    private static void Substitute(JsonElement e, Utf8JsonWriter writer, Dictionary<string, JsonElement> values, string file, bool isRoot)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                writer.WriteStartObject();
                foreach (var p in e.EnumerateObject())
                {
                    // Only the template's own declaration is dropped; a deeper key called
                    // "parameters" is copied like any other.
                    if (isRoot && p.Name == "parameters")
                    {
                        continue;
                    }

                    writer.WritePropertyName(p.Name);
                    Substitute(p.Value, writer, values, file, isRoot: false);
                }

                writer.WriteEndObject();
                break;
            case JsonValueKind.Array:
                writer.WriteStartArray();
                foreach (var item in e.EnumerateArray())
                {
                    Substitute(item, writer, values, file, isRoot: false);
                }

                writer.WriteEndArray();
                break;
            // Matches a whole string only: "$size" becomes the number 3 if that is its value,
            // while "Size $size" stays text. A lone "$" looks up the empty name.
            case JsonValueKind.String when e.GetString() is ['$', .. var name]:
                if (!values.TryGetValue(name, out var value))
                {
                    throw new SceneDataException(file, null, null, "parameters", $"'${name}' is used but not declared");
                }

                // Written as it stands, so a "$name" inside an argument or default is not replaced
                // in turn.
                value.WriteTo(writer);
                break;
            default:
                e.WriteTo(writer);
                break;
        }
    }

    /// <summary>
    /// <c>"overrides": { "Label": { "active": false }, "Label#Text": { "text": "Play" } }</c>: keys are
    /// paths below the instance ("." is the instance itself), with "#Type" for a component's settings.
    /// </summary>
    private void ApplyOverrides(SceneObject instance, JsonElement overrides, string file, Scene scene, Build build)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(file, instance.Path, null, "overrides", "expected an object of paths and what changes there");
        }

        foreach (var p in overrides.EnumerateObject())
        {
            string field = "overrides." + p.Name;
            // "Label#Text" splits at 5 into path "Label" and type "Text". "#Text" gives an empty
            // path, which means the instance itself, and "./Label" is looked up as "Label".
            int hash = p.Name.IndexOf('#', StringComparison.Ordinal);
            string path = hash < 0 ? p.Name : p.Name[..hash];
            var target = path is "" or "." ? instance : instance.FindDescendant(path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path)
                ?? throw new SceneDataException(file, instance.Path, null, field, $"no object '{path}' in the instance");
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                throw new SceneDataException(file, instance.Path, null, field, "expected an object");
            }

            if (hash >= 0)
            {
                OverrideComponent(instance, target, p.Name[(hash + 1)..], p.Value, file, field, scene, build);
            }
            else
            {
                OverrideObject(target, p.Value, file, field, build);
            }
        }
    }

    private void OverrideComponent(SceneObject instance, SceneObject target, string typeName, JsonElement settings, string file, string field, Scene scene, Build build)
    {
        Type type;
        try
        {
            // An unknown type name is rethrown as a scene data fault, so the message names the
            // file and the override.
            type = Catalog.Component(typeName);
        }
        catch (KeyNotFoundException e)
        {
            throw new SceneDataException(file, instance.Path, null, field, e.Message);
        }

        // A base type's name also matches a derived component. When several match, only the first
        // is changed.
        var component = target.Components.FirstOrDefault(c => type.IsInstanceOfType(c))
            ?? throw new SceneDataException(file, instance.Path, null, field, $"'{target.Path}' has no {typeName} component");

        // Queued after the template's own settings, so the override is written last.
        build.Pending.Add(new PendingSettings(component, settings, new ReferenceScope(file, target, typeName, instance, scene)));
    }

    /// <summary>
    /// Takes effect immediately, key by key in written order, so keys before a faulty one have
    /// already been applied when it throws.
    /// </summary>
    private void OverrideObject(SceneObject target, JsonElement values, string file, string field, Build build)
    {
        foreach (var p in values.EnumerateObject())
        {
            string key = $"{field}.{p.Name}";
            if (!OverrideKeys.Contains(p.Name))
            {
                string hint = p.Name is "components" or "children" or "settings" ? "; a component's settings are overridden under \"Path#Type\"" : "";
                throw new SceneDataException(file, target.Path, null, key, $"cannot be overridden (only {string.Join(", ", OverrideKeys)}){hint}");
            }

            switch (p.Name)
            {
                case "tag":
                    target.Tag = p.Value.ValueKind == JsonValueKind.String ? keptStrings.Of(p.Value) : throw new SceneDataException(file, target.Path, null, key, "expected a string");
                    break;
                case "active":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    {
                        throw new SceneDataException(file, target.Path, null, key, "expected true or false");
                    }

                    SetActive(target, p.Value.GetBoolean(), build);
                    break;
                case "position":
                    target.Transform.LocalPosition = ReadValue<Vector3>(p.Value, file, target, key);
                    break;
                case "rotation":
                    // Read as three numbers like the position and set as Euler angles, not as a
                    // quaternion.
                    target.Transform.LocalEulerAngles = ReadValue<Vector3>(p.Value, file, target, key);
                    break;
                case "scale":
                    target.Transform.LocalScale = ReadValue<Vector3>(p.Value, file, target, key);
                    break;
            }
        }
    }

    /// <summary>Paths pick the first of equal names, so two siblings of one name would make one of them unreachable.</summary>
    private static void CheckUniqueName(SceneObject o, string file)
    {
        // An object without a parent is compared with the other roots of its scene.
        var siblings = o.Parent?.Children ?? o.Scene.Roots;
        for (int i = 0; i < siblings.Count; i++)
        {
            var s = siblings[i];
            // The object may already be in the list, so it skips itself. Destroyed siblings don't
            // hold on to their names, and case counts: "Label" and "label" can stand side by side.
            if (s != o && !s.IsDestroyed && s.Name == o.Name)
            {
                throw new SceneDataException(
                    file,
                    o.Path,
                    null,
                    "name",
                    "a sibling already has this name; names are unique among siblings (to change a template's child, use \"overrides\")");
            }
        }
    }
}
