/*
 * Sorts the keys of one object or component entry into named fields, so the loader can read them
 * without searching the JSON again. Take gets a property's UTF-8 name and value, stores the value
 * and returns true, or returns false for a name the entry does not have. A key that was not
 * written leaves its field at the default JsonElement, whose ValueKind is Undefined, and the
 * loader tells an absent key from a written null by that.
 */
using System.Text.Json;

namespace Brassveil.Runtime;

// The keys of object and component entries (see EntryKeys).
public sealed partial class SceneDataLoader
{
    /// <summary>An object entry's keys.</summary>
    private struct ObjectEntry : IEntryKeys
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

        /// <summary>A template's own entry, which also declares its "parameters" (read where its arguments are written in).</summary>
        public bool TemplateRoot;

        /// <summary>
        /// Left null when the keys are all known; AddComponent turns a value here into an error
        /// naming the key.
        /// </summary>
        public JsonProperty? Unknown { get; set; }

        public bool Take(ReadOnlySpan<byte> name, JsonElement value)
        {
            // The length picks the candidates before any bytes are compared: an 8-byte name is
            // tried against four keys, a 7-byte one goes straight to default. A new key's case
            // number must equal its byte length, or the case never matches.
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
                // Accepted without being stored, and only if TemplateRoot was set before the keys
                // are read; on other entries it counts as unknown.
                case 10 when TemplateRoot && name.SequenceEqual("parameters"u8):
                    return true;
                default:
                    return false;
            }
        }
    }

    /// <summary>A component entry's keys.</summary>
    private struct ComponentEntry : IEntryKeys
    {
        public JsonElement Type;
        public JsonElement Enabled;
        public JsonElement Settings;

        public JsonProperty? Unknown { get; set; }

        public bool Take(ReadOnlySpan<byte> name, JsonElement value)
        {
            // Names match byte for byte, so "Type" is unknown; a key given twice keeps the later
            // value.
            if (name.SequenceEqual("type"u8))
            {
                Type = value;
            }
            else if (name.SequenceEqual("enabled"u8))
            {
                Enabled = value;
            }
            else if (name.SequenceEqual("settings"u8))
            {
                Settings = value;
            }
            else
            {
                return false;
            }

            return true;
        }
    }
}
