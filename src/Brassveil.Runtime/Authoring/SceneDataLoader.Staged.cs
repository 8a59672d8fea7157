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

    // The list of settings the last scene build wrote, emptied, for the next one: as large as a scene's components, it was made anew at every load.
    private List<PendingSettings>? spareSettings;

    internal ISceneBuild StartBuild(ParsedScene parsed, Scene scene, bool check = false) => new JsonSceneBuild(this, parsed, scene, check);

    /// <summary>
    /// Counts its steps as it always has, one per top-level entry, one per component's settings and
    /// one to end, so a load on a fixed number of steps a frame ends on the same frame; the work
    /// itself is done ahead, a piece (an object, or a component's settings) at a time, in the order
    /// the steps name it. The objects all exist before any settings are written, because settings
    /// name other objects; whatever is left when a step needs it is done then.
    /// </summary>
    private sealed class JsonSceneBuild(SceneDataLoader loader, ParsedScene parsed, Scene scene, bool check) : ISceneBuild
    {
        private const float AlmostFull = 0.999f;

        private readonly Build build = new(check, Interlocked.Exchange(ref loader.spareSettings, null), parsed.Entries.Count);
        private bool started;
        private int steps;
        private bool ended;

        // Entries whose objects are all made, and the entry being made.
        private int made;
        private bool making;

        // Components whose settings are written.
        private IEnumerator<int>? finishing;
        private int finished;

        private int Entries => parsed.Entries.Count;

        private bool AllMade => made == Entries;

        // Objects and settings weigh alike; the count of settings is known once the objects are built.
        // The work done ahead shows, but only the steps make the build read full: a loading screen
        // waiting for that sees it on the same step however the work was spread.
        public float Progress => ended ? 1f : Math.Max(StepsProgress, Math.Min(WorkProgress, AlmostFull));

        private float StepsProgress => steps <= Entries || !AllMade
            ? 0.5f * made / Math.Max(Entries, 1)
            : 0.5f + (0.5f * Math.Min(steps - Entries, build.Pending.Count) / Math.Max(build.Pending.Count, 1));

        private float WorkProgress => !AllMade
            ? 0.5f * made / Math.Max(Entries, 1)
            : 0.5f + (0.5f * finished / Math.Max(build.Pending.Count, 1));

        public bool Step()
        {
            if (ended)
            {
                return false;
            }

            Start();
            steps++;
            if (steps <= Entries)
            {
                return true;
            }

            // A step per component's settings from here: once the steps reach the settings known so
            // far, every object has to be made to know whether more are to come.
            if (!AllMade && steps - Entries >= build.Pending.Count)
            {
                while (!AllMade)
                {
                    MakePiece();
                }
            }

            // Never behind the steps: a component's settings are written in its own step at the latest.
            while (AllMade && finished < Math.Min(steps - Entries, build.Pending.Count))
            {
                WriteSettings();
            }

            if (!AllMade || steps - Entries <= build.Pending.Count)
            {
                return true;
            }

            // The step that ends the build: what was not done ahead is done now.
            finishing ??= loader.FinishInSteps(build).GetEnumerator();
            while (finishing.MoveNext())
            {
            }

            finishing.Dispose();
            ended = true;

            // Nothing reads the list once the build has ended; the next build writes into it.
            build.Pending.Clear();
            Volatile.Write(ref loader.spareSettings, build.Pending);
            return false;
        }

        public bool BuildAhead()
        {
            if (ended)
            {
                return false;
            }

            Start();
            if (!AllMade)
            {
                MakePiece();
                return true;
            }

            // The last step also activates what the build deferred, so the finishing enumerator stops short of it.
            if (finished < build.Pending.Count)
            {
                WriteSettings();
                return true;
            }

            return false;
        }

        /// <summary>The next component's settings.</summary>
        private void WriteSettings()
        {
            finishing ??= loader.FinishInSteps(build).GetEnumerator();
            finishing.MoveNext();
            finished = finishing.Current + 1;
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
            if (!making)
            {
                loader.StartEntry(build, parsed.Entries[made], parsed.File);
                making = true;
            }

            if (loader.NextPiece(build, scene) is null)
            {
                making = false;
                made++;
            }
        }
    }
}
