using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>A source's native sound as the backend left it: how often it was started and stopped, at what volume and pitch.</summary>
internal readonly record struct VoiceState(AudioClip? Clip, int Starts, int Stops, float Volume, float Pitch);
