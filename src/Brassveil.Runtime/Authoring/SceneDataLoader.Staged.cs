using System.Text.Json;

namespace Brassveil.Runtime;

// A scene built a piece at a time: first its objects one top-level entry at a time, then their settings a component at a time.
public sealed partial class SceneDataLoader
{
    /// <summary>A scene's file and the templates it uses, read and parsed.</summary>
    internal sealed class ParsedScene(string file, List<JsonElement> entries)
    {
        public string File { get; } = file;

        public List<JsonElement> Entries { get; } = entries;

        public Dictionary<string, JsonElement> Templates { get; } = new(StringComparer.Ordinal);
    }

    internal ISceneBuild StartBuild(ParsedScene parsed, Scene scene, bool check = false) => new JsonSceneBuild(this, parsed, scene, check);

    private sealed class JsonSceneBuild(SceneDataLoader loader, ParsedScene parsed, Scene scene, bool check) : ISceneBuild
    {
        private readonly Build build = new(check);
        private bool started;

        // Entries counted built; the objects made may run ahead of them, a piece at a time.
        private int built;
        private int made;
        private IEnumerator<SceneObject>? making;
        private IEnumerator<int>? finishing;
        private int finished;
        private bool done;

        // Objects and settings weigh alike; the count of settings is known once the objects are built.
        // The entries made ahead count, so that a load building ahead on a time budget shows it.
        public float Progress => done ? 1f
            : finishing is null ? 0.5f * made / Math.Max(parsed.Entries.Count, 1)
            : 0.5f + (0.5f * finished / Math.Max(build.Pending.Count, 1));

        public bool Step()
        {
            if (done)
            {
                return false;
            }

            Start();
            if (built < parsed.Entries.Count)
            {
                while (made <= built)
                {
                    MakePiece();
                }

                built++;
                return true;
            }

            finishing ??= loader.FinishInSteps(build).GetEnumerator();
            if (finishing.MoveNext())
            {
                finished = finishing.Current + 1;
                return true;
            }

            finishing.Dispose();
            done = true;
            return false;
        }

        public bool BuildAhead()
        {
            if (done || made == parsed.Entries.Count)
            {
                return false;
            }

            Start();
            MakePiece();
            return true;
        }

        private void Start()
        {
            if (started)
            {
                return;
            }

            started = true;
            foreach (var (name, template) in parsed.Templates)
            {
                loader.templates.TryAdd(name, template);
            }
        }

        /// <summary>The next object of the entries, or the end of an entry.</summary>
        private void MakePiece()
        {
            making ??= loader.BuildObjectPieces(parsed.Entries[made], null, scene, parsed.File, null, build, outermost: true, uniqueName: true).GetEnumerator();
            if (!making.MoveNext())
            {
                making.Dispose();
                making = null;
                made++;
            }
        }
    }
}
