namespace Brassveil.Runtime;

/// <summary>Shapes of a synthesized tone's cycle.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Sawtooth,
}
