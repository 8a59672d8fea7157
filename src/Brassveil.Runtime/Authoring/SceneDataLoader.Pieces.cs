using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Brassveil.Runtime;

// Building an entry a piece at a time: a piece is an object with its components, before its children.
// The entries nest (children, template instances, templates whose root is an instance), and what is
// left of each level is kept in the build's own stack of frames: a load builds every object anew, and
// an iterator for each object and each template instance was an object of its own to make each time.
public sealed partial class SceneDataLoader
{
    // The frames of the last entry built, lent to the next: a frame holds a whole entry's keys, and a stack of them made for every load was a large share of its garbage.
    private List<Frame>? spareFrames;

    private enum Stage
    {
        /// <summary>An object entry's keys are read and its object made, or its template started.</summary>
        Start,

        /// <summary>The template of an instance is built; its object takes the instance's name.</summary>
        Instance,

        /// <summary>The object's own keys and components.</summary>
        Body,

        /// <summary>Its children, one frame each, then its overrides.</summary>
        Children,

        /// <summary>A template's frame whose entry is built: it leaves the chain of templates being built.</summary>
        TemplateEnd,
    }

    /// <summary>
    /// One level of the entry being built: an object entry, or a template being built for an
    /// instance (<see cref="Template"/> set). <see cref="First"/> is the first object made below an
    /// instance's frame, which is the instance.
    /// </summary>
    private struct Frame
    {
        public Stage Stage;
        public JsonElement Entry;
        public ObjectEntry Keys;
        public SceneObject? Parent;
        public SceneObject? Holder;
        public SceneObject? Object;
        public SceneObject? First;
        public string File;
        public string? Name;
        public string? TemplateName;
        public string? Template;
        public InstancePlace Place;
        public bool Outermost;
        public bool UniqueName;
        public bool TemplateRoot;
        public bool HasChildren;
        public JsonElement.ArrayEnumerator Children;

        /// <summary>An object entry. <paramref name="holder"/> is the root that relative paths start from; null makes this object that root.
        /// With <paramref name="uniqueName"/>, a sibling of the same name fails the build.</summary>
        public static Frame OfEntry(JsonElement entry, SceneObject? parent, string file, SceneObject? holder, bool outermost, bool uniqueName, bool templateRoot = false) => new()
        {
            Stage = Stage.Start,
            Entry = entry,
            Parent = parent,
            File = file,
            Holder = holder,
            Outermost = outermost,
            UniqueName = uniqueName,
            TemplateRoot = templateRoot,
        };

        /// <summary>A template built for an instance; <paramref name="arguments"/> undefined when it is given none.</summary>
        public static Frame OfTemplate(string template, JsonElement arguments, SceneObject? parent, InstancePlace place, bool outermost) => new()
        {
            Stage = Stage.Start,
            Template = template,
            Entry = arguments,
            Parent = parent,
            File = place.UsedIn,
            Place = place,
            Outermost = outermost,
        };
    }

    /// <summary>Where a template is used, for its messages: the instance's place is worked out only when one is written.</summary>
    private readonly record struct InstancePlace(string UsedIn, SceneObject? Parent, string? Name)
    {
        public string? UsedBy => Name is null ? null : Under(Parent, Name);
    }

    /// <summary>A template instance made whole, alive at once if its place is.</summary>
    private SceneObject BuildTemplate(string name, SceneObject? parent, Scene scene, Build build, bool outermost)
    {
        Begin(build, Frame.OfTemplate(name, default, parent, new InstancePlace("code", null, null), outermost));
        var instance = NextPiece(build, scene)!;
        while (NextPiece(build, scene) is not null)
        {
        }

        return instance;
    }

    /// <summary>Starts building an entry of the scene's own list; <see cref="NextPiece"/> then builds it.</summary>
    private void StartEntry(Build build, JsonElement entry, string file) =>
        Begin(build, Frame.OfEntry(entry, null, file, null, outermost: true, uniqueName: true));

    private void Begin(Build build, Frame first) =>
        (build.Frames ??= Interlocked.Exchange(ref spareFrames, null) ?? new(16)).Add(first);

    /// <summary>
    /// Builds on until the next object has its components and returns it, before its children;
    /// null once the entries started are built. The first object an entry gives is the entry's own.
    /// </summary>
    private SceneObject? NextPiece(Build build, Scene scene)
    {
        var frames = build.Frames!;
        while (frames.Count > 0)
        {
            // A frame pushed moves the frames below it, so each turn takes the top one anew and pushes last.
            ref var f = ref CollectionsMarshal.AsSpan(frames)[^1];
            if (f.Template is not null)
            {
                if (f.Stage == Stage.Start)
                {
                    frames.Add(StartTemplate(ref f, build));
                }
                else
                {
                    build.TemplateChain.Pop();
                    frames.RemoveAt(frames.Count - 1);
                }

                continue;
            }

            switch (f.Stage)
            {
                case Stage.Start:
                    if (StartObject(ref f, scene, build) is { } template)
                    {
                        frames.Add(template);
                    }

                    break;
                case Stage.Instance:
                    // The instance is the first object its template made.
                    f.Object = f.First!;
                    f.Holder = f.Object;
                    if (f.Name is not null)
                    {
                        f.Object.Name = f.Name;
                    }

                    f.Stage = Stage.Body;
                    break;
                case Stage.Body:
                    BuildBody(ref f, scene, build);
                    f.Stage = Stage.Children;
                    if (f.TemplateName is null)
                    {
                        var piece = f.Object!;
                        foreach (ref var below in CollectionsMarshal.AsSpan(frames))
                        {
                            below.First ??= piece;
                        }

                        return piece;
                    }

                    break;
                case Stage.Children:
                    if (NextChild(ref f, scene, build) is { } child)
                    {
                        frames.Add(child);
                    }
                    else
                    {
                        frames.RemoveAt(frames.Count - 1);
                    }

                    break;
            }
        }

        build.Frames = null;
        Volatile.Write(ref spareFrames, frames);
        return null;
    }

    /// <summary>The frame of the template's entry with the instance's arguments, once the chain of templates being built takes it.</summary>
    private Frame StartTemplate(ref Frame f, Build build)
    {
        string name = f.Template!;

        // A template read before is built from its copy, without asking the disk again for every instance.
        if (!templates.ContainsKey(name) && !HasTemplate(name))
        {
            throw new SceneDataException(f.Place.UsedIn, f.Place.UsedBy, null, "template", $"no template '{name}' (templates/{name}.json)");
        }

        if (build.TemplateChain.Contains(name))
        {
            throw new SceneDataException(f.Place.UsedIn, f.Place.UsedBy, null, "template", $"template '{name}' contains itself ({string.Join(" > ", build.TemplateChain.Reverse())} > {name})");
        }

        string file = TemplateFile(name);
        if (!templates.TryGetValue(name, out var entry))
        {
            entry = ReadFile(file);
            templates[name] = entry;
        }

        entry = WithArgumentsOnce(name, entry, f.Entry.ValueKind == JsonValueKind.Undefined ? null : f.Entry, file, f.Place);
        build.TemplateChain.Push(name);
        f.Stage = Stage.TemplateEnd;

        // The instance's entry names it, so its siblings are checked there.
        return Frame.OfEntry(entry, f.Parent, file, null, f.Outermost, uniqueName: false, templateRoot: true);
    }

    /// <summary>Reads an object entry's keys and makes its object; for a template instance, the frame of its template instead.</summary>
    private Frame? StartObject(ref Frame f, Scene scene, Build build)
    {
        // The object's path is worked out only for a message: a load builds many objects and reports none.
        var entry = f.Entry;
        var parent = f.Parent;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(f.File, Under(parent, "?"), null, null, "an object entry is a JSON object");
        }

        f.Keys = EntryKeys.Read(entry, new ObjectEntry { TemplateRoot = f.TemplateRoot });
        string? name = OptionalString(f.Keys.Name, "name", f.File, parent, null);
        string? templateName = OptionalString(f.Keys.Template, "template", f.File, parent, name);
        if (f.Keys.Unknown is { } unknown)
        {
            throw new SceneDataException(f.File, Under(parent, name ?? "?"), null, unknown.Name, "unknown object key");
        }

        f.Name = name;
        f.TemplateName = templateName;
        if (templateName is not null)
        {
            f.Stage = Stage.Instance;
            return Frame.OfTemplate(templateName, f.Keys.With, parent, new InstancePlace(f.File, parent, name ?? templateName), f.Outermost);
        }

        if (name is null)
        {
            throw new SceneDataException(f.File, Under(parent, "?"), null, "name", "an object needs a name");
        }

        var o = new SceneObject(World, scene, name);
        if (f.Outermost)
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

        f.Object = o;
        f.Holder ??= o;
        f.Stage = Stage.Body;
        return null;
    }

    /// <summary>The object's own keys, then its components (on an instance, laid over its template's).</summary>
    private void BuildBody(ref Frame f, Scene scene, Build build)
    {
        var o = f.Object!;
        string file = f.File;
        ref var keys = ref f.Keys;
        if (f.UniqueName)
        {
            CheckUniqueName(o, file);
        }

        if (f.TemplateName is null)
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

        o.Reserve(
            keys.Components.ValueKind == JsonValueKind.Array ? keys.Components.GetArrayLength() : 0,
            keys.Children.ValueKind == JsonValueKind.Array ? keys.Children.GetArrayLength() : 0);
        if (keys.Components is { ValueKind: not JsonValueKind.Undefined } components)
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                throw new SceneDataException(file, o.Path, null, "components", "expected an array of components");
            }

            foreach (var c in components.EnumerateArray())
            {
                AddComponent(o, c, file, f.Holder!, scene, build, overlay: f.TemplateName is not null);
            }
        }
    }

    /// <summary>The frame of the object's next child; null once they are all built, and its overrides written.</summary>
    private Frame? NextChild(ref Frame f, Scene scene, Build build)
    {
        var o = f.Object!;
        if (!f.HasChildren && f.Keys.Children is { ValueKind: not JsonValueKind.Undefined } children)
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw new SceneDataException(f.File, o.Path, null, "children", "expected an array of objects");
            }

            f.HasChildren = true;
            f.Children = children.EnumerateArray();
        }

        if (f.HasChildren && f.Children.MoveNext())
        {
            return Frame.OfEntry(f.Children.Current, o, f.File, f.Holder, outermost: false, uniqueName: true);
        }

        if (f.Keys.Overrides is { ValueKind: not JsonValueKind.Undefined } overrides)
        {
            ApplyOverrides(o, overrides, f.File, scene, build);
        }

        return null;
    }
}
