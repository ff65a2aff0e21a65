namespace Qentor.Engine.Synthesis;

/// <summary>Oscillator shapes. Saw and square are naive (not band-limited): filter them when they must sound soft.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}
