using System.Text.Json;

namespace Brassveil.Runtime;

// The keys of object and component entries, each read in one pass over the entry's properties:
// looking each key up on its own walked the entry once per key, for every entry of every load.
public sealed partial class SceneDataLoader
{
    /// <summary>An object entry's keys; a key it does not have reads as undefined. <see cref="Unknown"/> is its first key of no meaning.</summary>
    private struct ObjectEntry
    {
        public JsonElement Name;
        public JsonElement Tag;
        public JsonElement Active;
        public JsonElement Position;
        public JsonElement Rotation;
        public JsonElement Scale;
        public JsonElement Template;
        public JsonElement With;
        public JsonElement Overrides;
        public JsonElement Components;
        public JsonElement Children;
        public JsonProperty? Unknown;

        /// <param name="templateRoot">A template's own entry, which also declares its "parameters".</param>
        public static ObjectEntry Read(JsonElement entry, bool templateRoot)
        {
            var keys = default(ObjectEntry);
            foreach (var p in entry.EnumerateObject())
            {
                if (!keys.Take(JsonNames.Utf8Name(p), p.Value, templateRoot))
                {
                    keys.Unknown ??= p;
                }
            }

            return keys;
        }

        private bool Take(ReadOnlySpan<byte> name, JsonElement value, bool templateRoot)
        {
            switch (name.Length)
            {
                case 3 when name.SequenceEqual("tag"u8):
                    Tag = value;
                    return true;
                case 4 when name.SequenceEqual("name"u8):
                    Name = value;
                    return true;
                case 4 when name.SequenceEqual("with"u8):
                    With = value;
                    return true;
                case 5 when name.SequenceEqual("scale"u8):
                    Scale = value;
                    return true;
                case 6 when name.SequenceEqual("active"u8):
                    Active = value;
                    return true;
                case 8 when name.SequenceEqual("position"u8):
                    Position = value;
                    return true;
                case 8 when name.SequenceEqual("rotation"u8):
                    Rotation = value;
                    return true;
                case 8 when name.SequenceEqual("template"u8):
                    Template = value;
                    return true;
                case 8 when name.SequenceEqual("children"u8):
                    Children = value;
                    return true;
                case 9 when name.SequenceEqual("overrides"u8):
                    Overrides = value;
                    return true;
                case 10 when name.SequenceEqual("components"u8):
                    Components = value;
                    return true;
                case 10 when templateRoot && name.SequenceEqual("parameters"u8):
                    // Read where the template's arguments are written in.
                    return true;
                default:
                    return false;
            }
        }
    }

    /// <summary>A component entry's keys; a key it does not have reads as undefined. <see cref="Unknown"/> is its first key of no meaning.</summary>
    private struct ComponentEntry
    {
        public JsonElement Type;
        public JsonElement Enabled;
        public JsonElement Settings;
        public JsonProperty? Unknown;

        public static ComponentEntry Read(JsonElement entry)
        {
            var keys = default(ComponentEntry);
            foreach (var p in entry.EnumerateObject())
            {
                var name = JsonNames.Utf8Name(p);
                if (name.SequenceEqual("type"u8))
                {
                    keys.Type = p.Value;
                }
                else if (name.SequenceEqual("enabled"u8))
                {
                    keys.Enabled = p.Value;
                }
                else if (name.SequenceEqual("settings"u8))
                {
                    keys.Settings = p.Value;
                }
                else
                {
                    keys.Unknown ??= p;
                }
            }

            return keys;
        }
    }
}
