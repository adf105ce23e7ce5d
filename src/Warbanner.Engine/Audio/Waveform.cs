namespace Warbanner.Engine.Audio;

/// <summary>The shape a sound layer is drawn with.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}
