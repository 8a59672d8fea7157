using System.Text.Json;

namespace Brassveil.Runtime;

// Resolving what scene data names: objects by path, assets, resources and templates by name.
public sealed partial class SceneDataLoader
{
    /// <summary>The object a path names, as seen from the component whose data is being read.</summary>
    internal SceneObject ResolveObject(string path) => ResolveObject(path.AsSpan());

    /// <summary>As <see cref="ResolveObject(string)"/>, for a path read in place: a load resolves many, and each was a string of its own.</summary>
    private SceneObject ResolveObject(ReadOnlySpan<char> path)
    {
        if (scope.Scene is null)
        {
            throw new JsonException($"'{path}' names a scene object, which a data asset cannot refer to");
        }

        var root = scope.Root;
        var rest = path;
        if (rest is ".." || rest.StartsWith("../"))
        {
            while (rest is ".." || rest.StartsWith("../"))
            {
                // Out of a template instance to the object that holds it, as a template reaches its own root from a nested instance.
                root = root?.Parent ?? throw new JsonException($"'{path}' climbs above '{scope.Root?.Name}', which has no parent");
                rest = rest.Length == 2 ? [] : rest[3..];
            }

            // The climb ended on a parent, which is never null.
            if (rest.IsEmpty)
            {
                return root!;
            }

            return root!.FindDescendant(rest) ?? throw new JsonException($"no object at '{"./" + rest.ToString()}' under '{root.Name}'");
        }

        if (rest is ".")
        {
            return root ?? throw new JsonException("'.' is used outside an object");
        }

        if (rest.StartsWith("./"))
        {
            return root?.FindDescendant(rest[2..])
                ?? throw new JsonException($"no object at '{path}' under '{root?.Name}'");
        }

        return root?.FindDescendant(rest) ?? scope.Scene.Find(rest)
            ?? throw new JsonException($"no object at path '{path}'");
    }

    /// <summary>The thing a reference setting names; throws naming what is missing.</summary>
    internal object Resolve(Type type, string text)
    {
        if (type == typeof(Template))
        {
            return HasTemplate(text) ? new Template(this, text) : throw new JsonException($"no template '{text}' (templates/{text}.json)");
        }

        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            return LoadAsset(type, text);
        }

        if (References.IsSceneReference(type) || type.IsInterface)
        {
            if (type.IsInterface && scope.Scene is null)
            {
                return LoadAsset(type, text);
            }

            int hash = text.LastIndexOf('#');
            var path = hash < 0 ? text : text.AsSpan(0, hash);
            var obj = ResolveObject(path);
            if (type == typeof(SceneObject))
            {
                return obj;
            }

            if (type == typeof(Transform))
            {
                return obj.Transform;
            }

            var wanted = type;
            if (hash >= 0)
            {
                try
                {
                    wanted = Catalog.Component(text.AsSpan(hash + 1));
                }
                catch (KeyNotFoundException e)
                {
                    throw new JsonException(e.Message);
                }

                if (!type.IsAssignableFrom(wanted))
                {
                    throw new JsonException($"{wanted.Name} is not a {type.Name}");
                }
            }

            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (wanted.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
                {
                    return components[i];
                }
            }

            throw new JsonException($"'{path}' has no {wanted.Name} component");
        }

        return World.Resources.Get(type, text)
            ?? throw new JsonException($"no {type.Name} named '{text}' in the resources");
    }

    private DataAsset LoadAsset(Type type, string name)
    {
        var concrete = type;
        if (type.IsAbstract || type.IsInterface)
        {
            // A field of a base type takes the asset whose class bears its name ("User").
            concrete = World.Assets.Loaded(name)?.GetType() ?? Catalog.DataAsset(name)
                ?? throw new JsonException($"no data asset class named '{name}' to fill a {type.Name}");
        }

        if (!type.IsAssignableFrom(concrete))
        {
            throw new JsonException($"data asset '{name}' is a {concrete.Name}, not a {type.Name}");
        }

        try
        {
            return World.Assets.LoadOrThrow(concrete, name);
        }
        catch (SceneDataException e)
        {
            throw new JsonException(e.Message, e);
        }
    }
}
