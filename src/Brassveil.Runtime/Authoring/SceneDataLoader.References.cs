using System.Text.Json;

namespace Brassveil.Runtime;

// Resolving what scene data names: objects by path, assets, resources and templates by name.
public sealed partial class SceneDataLoader
{
    /// <summary>The object a path names, as seen from the component whose data is being read.</summary>
    internal SceneObject ResolveObject(string path)
    {
        if (scope.Scene is null)
        {
            throw new JsonException($"'{path}' names a scene object, which a data asset cannot refer to");
        }

        var root = scope.Root;
        if (path == ".." || path.StartsWith("../", StringComparison.Ordinal))
        {
            string climbing = path;
            while (climbing == ".." || climbing.StartsWith("../", StringComparison.Ordinal))
            {
                // Out of a template instance to the object that holds it, as a template reaches its own root from a nested instance.
                root = root?.Parent ?? throw new JsonException($"'{path}' climbs above '{scope.Root?.Name}', which has no parent");
                climbing = climbing.Length == 2 ? "" : climbing[3..];
            }

            path = climbing.Length == 0 ? "." : "./" + climbing;
        }

        if (path == ".")
        {
            return root ?? throw new JsonException("'.' is used outside an object");
        }

        if (path.StartsWith("./", StringComparison.Ordinal))
        {
            return root?.FindDescendant(path[2..])
                ?? throw new JsonException($"no object at '{path}' under '{root?.Name}'");
        }

        return root?.FindDescendant(path) ?? scope.Scene.Find(path)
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
            string path = hash < 0 ? text : text[..hash];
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
                    wanted = Catalog.Component(text[(hash + 1)..]);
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

            return obj.Components.FirstOrDefault(c => wanted.IsInstanceOfType(c) && !c.IsDestroyed)
                ?? throw new JsonException($"'{path}' has no {wanted.Name} component");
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
