/*
 * Checks by reference that synthesized clips are shared by their settings. The constructor writes
 * a small scene to a temporary folder, and Load reads it into a new host and returns the clip of
 * each audio source by its path. Since no world is kept between loads, a clip that comes back the
 * same must be held somewhere that outlives the world.
 */
using Brassveil.Game.Arena;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Arena;

/// <summary>Tones and tunes are synthesized once per run for each set of settings, however often their scene loads.</summary>
public sealed class SynthesizedClipTests : IDisposable
{
    /// <summary>
    /// A and C have equal settings, while B differs by one in a single value of each clip: 601
    /// against 600 and 331 against 330. A cache key that left out the end frequency or the last
    /// note would therefore hand B the clip of A.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "A", "children": [ { "name": "Tone", "components": [ { "type": "AudioSource" }, { "type": "ToneClip", "settings": { "startHz": 300, "endHz": 600 } } ] },
                                       { "name": "Tune", "components": [ { "type": "AudioSource" }, { "type": "MelodyClip", "settings": { "notes": [220, 0, 330] } } ] } ] },
          { "name": "B", "children": [ { "name": "Tone", "components": [ { "type": "AudioSource" }, { "type": "ToneClip", "settings": { "startHz": 300, "endHz": 601 } } ] },
                                       { "name": "Tune", "components": [ { "type": "AudioSource" }, { "type": "MelodyClip", "settings": { "notes": [220, 0, 331] } } ] } ] },
          { "name": "C", "children": [ { "name": "Tone", "components": [ { "type": "AudioSource" }, { "type": "ToneClip", "settings": { "startHz": 300, "endHz": 600 } } ] },
                                       { "name": "Tune", "components": [ { "type": "AudioSource" }, { "type": "MelodyClip", "settings": { "notes": [220, 0, 330] } } ] } ] }
        ] }
        """;

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("brassveil-clips-");

    public SynthesizedClipTests()
    {
        Directory.CreateDirectory(Path.Combine(folder.FullName, "scenes"));
        File.WriteAllText(Path.Combine(folder.FullName, "scenes", "Clips.json"), Scene);
    }

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public void EqualSettingsShareOneClipAcrossLoadsAndOtherSettingsGetTheirOwn()
    {
        var first = Load();
        var again = Load();

        // The null check comes first because Assert.Same would also pass on two nulls.
        foreach (string path in (string[])["A/Tone", "A/Tune", "B/Tone", "B/Tune"])
        {
            Assert.NotNull(first[path]);
            Assert.Same(first[path], again[path]);
        }

        Assert.Same(first["A/Tone"], first["C/Tone"]);
        Assert.Same(first["A/Tune"], first["C/Tune"]);
        Assert.NotSame(first["A/Tone"], first["B/Tone"]);
        Assert.NotSame(first["A/Tune"], first["B/Tune"]);
    }

    /// <summary>
    /// Returns six entries, a tone and a tune for each of the three branches. The log is checked
    /// before the clips are read, so a component that fails to load shows its error and not just a
    /// null clip.
    /// </summary>
    private Dictionary<string, AudioClip?> Load()
    {
        var host = new HeadlessHost();
        var loader = SceneDataLoader.Install(host.World, folder.FullName, typeof(GameInfo).Assembly);
        var scene = host.World.Scenes.LoadNow(loader.Scene("Clips"));
        Assert.Empty(host.LogRecorder.Errors);
        return new[] { "A", "B", "C" }.SelectMany(root => new[] { $"{root}/Tone", $"{root}/Tune" })
            .ToDictionary(path => path, path => scene.Find(path)!.GetComponent<AudioSource>()!.Clip);
    }
}
