using Brassveil.Runtime;

namespace Brassveil.Game.Profile;

/// <summary>The catalogue of ball skins, in display order; the first is the default skin. Authored, never saved.</summary>
public sealed class Geometries : DataAsset
{
    /// <summary>The name the catalogue is stored under among the game's assets.</summary>
    public const string AssetFileName = "Geometries";

    [Setting]
    private Geometry[] geometries = [];

    private Log? log;

    public int Count => geometries.Length;

    /// <summary>The catalogue itself, in order.</summary>
    public Geometry[] GeometriesCollection => geometries;

    /// <summary>
    /// A copy of the skin of that name (exact, case-sensitive; the earlier of two equal names);
    /// null or "" gives the default skin. A name the catalogue lacks logs an error and gives the
    /// default skin, so the ball still wears something; an empty catalogue gives an empty record.
    /// </summary>
    public Geometry this[string? name]
    {
        get
        {
            if (TryGet(name, out var geometry))
            {
                return geometry;
            }

            if (geometries.Length == 0)
            {
                log?.Error($"The skin catalogue '{AssetName}' is empty; no skin for '{name}'");
                return default;
            }

            log?.Error($"No skin named '{name}' in the catalogue '{AssetName}'; the default skin '{geometries[0].Name}' stands in");
            return geometries[0];
        }
    }

    /// <summary>The skin of that name, null or "" meaning the default skin; false when there is none.</summary>
    public bool TryGet(string? name, out Geometry geometry)
    {
        if (string.IsNullOrEmpty(name))
        {
            geometry = geometries.Length > 0 ? geometries[0] : default;
            return geometries.Length > 0;
        }

        foreach (var g in geometries)
        {
            if (string.Equals(g.Name, name, StringComparison.Ordinal))
            {
                geometry = g;
                return true;
            }
        }

        geometry = default;
        return false;
    }

    protected override void OnLoaded(World world)
    {
        log = world.Log;
        geometries ??= [];

        // The pictures are generated, so they exist as soon as anything can name them.
        SkinArt.Register(world, this);
    }
}
