using System.Text.Json;
using Brassveil.Runtime;

namespace Brassveil.Game.Profile;

/// <summary>
/// The first read of the skin catalogue pays once per run for its record types: the field
/// serializer's metadata is cheap, but its readers for a value-type record (a skin) are compiled
/// on first use, and that is most of the read. Reading one blank skin in memory, beside the
/// component scan that comes first in the content's preparation, does that work off its path;
/// no file and nothing of the world is touched.
/// </summary>
internal static class SkinCatalogueWarmUp
{
    public static void Run()
    {
        try
        {
            var options = FieldJson.CreateAuthoringOptions();
            Geometry[] blank = [new(string.Empty, new SkinPicture(), 1f, 0, false, [])];
            using var document = JsonDocument.Parse(FieldJson.Serialize(blank, options));
            JsonSerializer.Deserialize<Geometry[]>(document.RootElement, options);
        }
        catch (Exception)
        {
            // A fault in the format is the real read's to report, with the file and the field it concerns.
        }
    }
}
