namespace Qentor.Engine.Synthesis;

/// <summary>Oscillator shapes. Saw and square are band-limited (no fold-back above half the rate); filter them when they must sound soft.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}
