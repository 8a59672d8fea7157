using System.Collections.Concurrent;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// Clips synthesized from scene settings, made once per run and kept by those settings: a
/// play-again reloads the scene, and synthesizing the music and the tones again made that frame hitch.
/// Clips are never written after they are made, so every world of the process may share them.
/// The settings themselves are the key (a tuple or a record), not a text of them, which took as
/// long to write as the lookup saved.
/// </summary>
internal static class SynthesizedClips
{
    private static readonly ConcurrentDictionary<object, AudioClip> Clips = new();

    public static AudioClip Get<TKey>(TKey key, Func<AudioClip> make)
        where TKey : notnull => Clips.GetOrAdd(key, static (_, make) => make(), make);
}
