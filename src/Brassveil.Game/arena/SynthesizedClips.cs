using System.Collections.Concurrent;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// Clips synthesized from scene settings, made once per run and kept by those settings: a
/// play-again reloads the scene, and synthesizing the music and the tones again made that frame hitch.
/// Clips are never written after they are made, so every world of the process may share them.
/// </summary>
internal static class SynthesizedClips
{
    private static readonly ConcurrentDictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    public static AudioClip Get(string key, Func<AudioClip> make) => Clips.GetOrAdd(key, _ => make());
}
