using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>
/// Mutes every audio source of the loaded scenes while the profile's sound is off. The sources
/// are those on active objects when the widget is created; later ones are not in the list.
/// </summary>
public sealed class DisplayUserMuteSoundAudioSources : UserPropertyDisplayer
{
    private readonly List<AudioSource> sources = [];

    public IReadOnlyList<AudioSource> Sources => sources;

    public override void Display(User? item)
    {
        if (item is null)
        {
            return;
        }

        foreach (var source in sources)
        {
            if (!source.IsDestroyed)
            {
                source.Mute = item.MuteSound;
            }
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        World.FindAll(sources);
    }
}
