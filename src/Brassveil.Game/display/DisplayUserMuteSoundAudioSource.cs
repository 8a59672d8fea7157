using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>Mutes the audio source of this object while the profile's sound is off.</summary>
[RequiresComponent(typeof(AudioSource))]
public sealed class DisplayUserMuteSoundAudioSource : UserPropertyDisplayer
{
    public override void Display(User? item)
    {
        if (item is not null && GetComponent<AudioSource>() is { } source)
        {
            source.Mute = item.MuteSound;
        }
    }
}
