using Qentor.Engine.Synthesis;

namespace Qentor.Game.Sound;

/// <summary>
/// How each clip is made from oscillators, noise, filters and envelopes. A recipe adds layers into
/// the signal it is given; <see cref="SoundBank"/> then removes offset, limits, levels and fades it.
/// </summary>
internal static class SoundRecipes
{
    /// <summary>The character of a gun's report.</summary>
    internal readonly record struct Gun(float Seconds, float BlastHz, float BlastDecay, float BoomHz, float BoomDecay, float TailDecay, float TailGain, float MechGain, float Crack);

    internal static readonly Gun Pistol = new(0.45f, 7000f, 0.035f, 140f, 0.05f, 0.12f, 0.35f, 0.25f, 0.8f);
    internal static readonly Gun Assault = new(0.55f, 9000f, 0.045f, 110f, 0.06f, 0.16f, 0.45f, 0.35f, 0.9f);
    internal static readonly Gun Shotgun = new(0.8f, 5000f, 0.08f, 75f, 0.11f, 0.24f, 0.6f, 0.2f, 0.6f);
    internal static readonly Gun Sniper = new(1.2f, 11000f, 0.06f, 85f, 0.12f, 0.38f, 0.6f, 0.15f, 1f);
    internal static readonly Gun BotRifle = new(0.55f, 7500f, 0.05f, 100f, 0.07f, 0.17f, 0.45f, 0.3f, 0.75f);

    /// <summary>A gun heard up close: a supersonic crack, the muzzle blast darkening as it dies, a low punch, a short room tail and the action cycling.</summary>
    internal static void Shot(Signal s, SynthRandom r, Gun g)
    {
        s.Mix(Layer(s, 0.03f).Noise(r, 1f, Envelope.Hit(0.0003f, 0.0025f)).HighPass(2500f), g.Crack);
        s.Mix(Layer(s, 0.4f).Noise(r, 1f, Envelope.Hit(0.0006f, g.BlastDecay)).LowPassSweep(g.BlastHz, g.BlastHz / 10f), 1f);
        s.Mix(Layer(s, 0.4f).Tone(Waveform.Sine, g.BoomHz * 2.2f, g.BoomHz, 1f, Envelope.Hit(0.001f, g.BoomDecay), length: 0.35f), 0.9f);
        s.Mix(Layer(s, s.Seconds).Noise(r, 1f, Envelope.Hit(0.012f, g.TailDecay)).LowPass(1100f).Echo(0.065f, 0.3f), g.TailGain);
        s.Mix(Layer(s, 0.05f).Noise(r, 1f, Envelope.Hit(0.0005f, 0.006f)).BandPass(3400f, 4f), g.MechGain, 0.045f);
        s.SoftLimit(1.8f);
    }

    /// <summary>The same gun across the level: no crack, the blast low-passed by the air, a deeper boom and echoes off the buildings.</summary>
    internal static void DistantShot(Signal s, SynthRandom r, Gun g)
    {
        s.Mix(Layer(s, 0.5f).Noise(r, 1f, Envelope.Hit(0.004f, g.BlastDecay * 1.6f)).LowPassSweep(1400f, 250f), 1f, 0.01f);
        s.Mix(Layer(s, 0.5f).Tone(Waveform.Sine, g.BoomHz * 1.5f, g.BoomHz * 0.7f, 1f, Envelope.Hit(0.006f, g.BoomDecay * 1.5f), length: 0.45f), 0.7f, 0.01f);
        s.Mix(Layer(s, s.Seconds).Noise(r, 1f, Envelope.Hit(0.03f, g.TailDecay * 1.6f)).LowPass(600f).Echo(0.13f, 0.45f), g.TailGain * 1.3f, 0.01f);
        s.SoftLimit(1.2f);
    }

    /// <summary>Hammer on an empty chamber: two small metal ticks.</summary>
    internal static void DryFire(Signal s, SynthRandom r)
    {
        Tick(s, r, 3800f, 0.004f, 1f, 0.01f);
        Tick(s, r, 2600f, 0.006f, 0.7f, 0.035f);
        s.Mix(Layer(s, 0.05f).Tone(Waveform.Sine, 1900f, 1800f, 1f, Envelope.Hit(0.0005f, 0.012f)), 0.25f, 0.01f);
    }

    /// <summary>Magazine out (release click, slide of metal on metal), a pause, magazine in (thunk and latch), and for an empty gun the bolt pulled and let go.</summary>
    internal static void Reload(Signal s, SynthRandom r, bool bolt)
    {
        Tick(s, r, 3000f, 0.005f, 0.8f, 0.06f);
        s.Mix(Layer(s, 0.12f).Noise(r, 1f, Envelope.Hit(0.02f, 0.04f)).BandPass(1500f, 2.5f), 0.6f, 0.08f);
        s.Mix(Layer(s, 0.15f).Noise(r, 1f, Envelope.Hit(0.002f, 0.03f)).LowPass(500f), 0.9f, 0.55f);
        s.Mix(Layer(s, 0.15f).Tone(Waveform.Sine, 180f, 120f, 1f, Envelope.Hit(0.002f, 0.03f)), 0.5f, 0.55f);
        Tick(s, r, 3600f, 0.004f, 1f, 0.58f);
        if (bolt)
        {
            s.Mix(Layer(s, 0.12f).Noise(r, 1f, Envelope.Hit(0.01f, 0.035f)).BandPass(2200f, 3f), 0.6f, 0.95f);
            Tick(s, r, 2800f, 0.005f, 1f, 1.02f);
            Tick(s, r, 4200f, 0.004f, 1f, 1.12f);
            s.Mix(Layer(s, 0.1f).Tone(Waveform.Sine, 900f, 700f, 1f, Envelope.Hit(0.001f, 0.02f)), 0.35f, 1.12f);
        }
    }

    /// <summary>Raising the sights (<paramref name="inward"/>) or lowering them: a cloth swish and a soft contact.</summary>
    internal static void Aim(Signal s, SynthRandom r, bool inward)
    {
        float hz = inward ? 1800f : 1300f;
        s.Mix(Layer(s, 0.18f).Noise(r, 1f, Envelope.Hit(0.04f, 0.04f)).BandPass(hz, 1.2f), 0.8f);
        Tick(s, r, inward ? 2400f : 1700f, 0.006f, inward ? 0.5f : 0.3f, inward ? 0.08f : 0.1f);
    }

    /// <summary>Putting the gun away (a long swish and a leather thud) or drawing it (swish, rattle of metal, a click).</summary>
    internal static void Holster(Signal s, SynthRandom r, bool away)
    {
        s.Mix(Layer(s, 0.3f).Noise(r, 1f, Envelope.Hit(0.07f, 0.06f)).BandPass(away ? 1200f : 1700f, 1f), 0.7f);
        if (away)
        {
            s.Mix(Layer(s, 0.12f).Noise(r, 1f, Envelope.Hit(0.002f, 0.03f)).LowPass(350f), 1f, 0.22f);
        }
        else
        {
            s.Grains(r, 6, 0.5f, 0.12f, 0.1f, 0.003f);
            Tick(s, r, 3300f, 0.005f, 0.9f, 0.26f);
        }
    }

    /// <summary>A bullet on stone and wood: a sharp snap, chips of grit scattering, a dull thud behind.</summary>
    internal static void ImpactWall(Signal s, SynthRandom r)
    {
        s.Mix(Layer(s, 0.02f).Noise(r, 1f, Envelope.Hit(0.0003f, 0.002f)).HighPass(1800f), 1f);
        var grit = Layer(s, 0.2f).Grains(r, 18, 1f, 0.004f, 0.12f, 0.0025f).BandPass(3200f, 1.2f);
        s.Mix(grit, 1.4f);
        s.Mix(Layer(s, 0.12f).Tone(Waveform.Sine, 320f, 160f, 1f, Envelope.Hit(0.001f, 0.025f)), 0.5f);
    }

    /// <summary>A bullet into a body: a wet slap and a low thud, no ring.</summary>
    internal static void ImpactBody(Signal s, SynthRandom r)
    {
        s.Mix(Layer(s, 0.15f).Noise(r, 1f, Envelope.Hit(0.001f, 0.02f)).BandPass(800f, 1.5f), 1f);
        s.Mix(Layer(s, 0.15f).Noise(r, 1f, Envelope.Hit(0.001f, 0.04f)).LowPass(400f), 0.8f);
        s.Mix(Layer(s, 0.15f).Tone(Waveform.Sine, 110f, 60f, 1f, Envelope.Hit(0.002f, 0.05f)), 0.7f);
    }

    /// <summary>A head hit: a bright metallic "tink" of three inharmonic partials over a click.</summary>
    internal static void HeadCrit(Signal s, SynthRandom r)
    {
        Tick(s, r, 5000f, 0.003f, 0.8f, 0f);
        s.Tone(Waveform.Sine, 2100f, 2080f, 0.6f, Envelope.Hit(0.001f, 0.11f));
        s.Tone(Waveform.Sine, 3390f, 3370f, 0.4f, Envelope.Hit(0.001f, 0.07f));
        s.Tone(Waveform.Sine, 5230f, 5200f, 0.25f, Envelope.Hit(0.001f, 0.04f));
    }

    /// <summary>The user's hit marker: a short high blip with a tick on its front.</summary>
    internal static void HitMarker(Signal s, SynthRandom r)
    {
        s.Tone(Waveform.Triangle, 2300f, 2200f, 0.8f, Envelope.Hit(0.001f, 0.012f));
        Tick(s, r, 4000f, 0.002f, 0.5f, 0f);
    }

    /// <summary>The user hit: a chest thump felt more than heard, a muffled burst and a short ringing.</summary>
    internal static void Hurt(Signal s, SynthRandom r)
    {
        s.Tone(Waveform.Sine, 95f, 55f, 1f, Envelope.Hit(0.003f, 0.07f), length: 0.3f);
        s.Mix(Layer(s, 0.2f).Noise(r, 1f, Envelope.Hit(0.002f, 0.04f)).LowPass(300f), 0.9f);
        s.Tone(Waveform.Sine, 1200f, 1150f, 0.06f, Envelope.Hit(0.02f, 0.15f));
    }

    /// <summary>A fall: a low groan gliding down, the body hitting the ground, gear rattling after it.</summary>
    internal static void Death(Signal s, SynthRandom r)
    {
        s.Mix(Layer(s, 0.6f).Tone(Waveform.Saw, 170f, 70f, 1f, Envelope.Tone(0.03f, 0.2f, 0.5f, 0.35f, 0.2f)).LowPass(500f), 0.45f);
        s.Mix(Layer(s, 0.3f).Noise(r, 1f, Envelope.Hit(0.002f, 0.06f)).LowPass(250f), 1f, 0.42f);
        s.Mix(Layer(s, 0.3f).Tone(Waveform.Sine, 80f, 45f, 1f, Envelope.Hit(0.002f, 0.07f)), 0.8f, 0.42f);
        s.Mix(Layer(s, 0.3f).Grains(r, 10, 1f, 0f, 0.2f, 0.003f).BandPass(2500f, 1.5f), 0.5f, 0.46f);
    }

    /// <summary>A soft rising shimmer: a gliding fifth with a slow tremolo over airy noise.</summary>
    internal static void Respawn(Signal s, SynthRandom r)
    {
        var env = Envelope.Tone(0.25f, 0.3f, 0.6f, 0.55f, 0.25f);
        s.Tone(Waveform.Sine, 330f, 660f, 0.5f, env);
        s.Tone(Waveform.Sine, 495f, 990f, 0.3f, env);
        s.Mix(Layer(s, s.Seconds).Noise(r, 1f, env).HighPass(4000f), 0.12f);
        s.Tremolo(9f, 0.4f);
    }

    /// <summary>A boot on grit: heel thud then toe crunch; a run lands harder and shorter.</summary>
    internal static void Footstep(Signal s, SynthRandom r, bool run)
    {
        float heel = run ? 1f : 0.7f;
        s.Mix(Layer(s, 0.1f).Noise(r, 1f, Envelope.Hit(0.002f, run ? 0.018f : 0.025f)).LowPass(300f), heel);
        s.Mix(Layer(s, 0.1f).Tone(Waveform.Sine, 120f, 70f, 1f, Envelope.Hit(0.002f, 0.02f)), heel * 0.6f);
        s.Mix(Layer(s, 0.12f).Grains(r, run ? 10 : 7, 1f, 0f, run ? 0.05f : 0.07f, 0.003f).BandPass(1600f, 1f), 0.9f, run ? 0.02f : 0.04f);
    }

    /// <summary>One second of a rising tone that pulses; looped while a point is taken, its pitch also rising with the capture.</summary>
    internal static void CaptureProgress(Signal s, SynthRandom r)
    {
        var env = Envelope.Tone(0.05f, 0.1f, 0.8f, s.Seconds - 0.1f, 0.08f);
        s.Tone(Waveform.Triangle, 440f, 620f, 0.6f, env);
        s.Tone(Waveform.Sine, 880f, 1240f, 0.2f, env);
        s.Tremolo(8f, 0.5f);
    }

    /// <summary>A point taken: a bright rising major arpeggio ending on a held octave.</summary>
    internal static void CaptureComplete(Signal s, SynthRandom r)
    {
        Notes(s, [523.25f, 659.25f, 783.99f, 1046.5f], 0.09f, 0.5f, Waveform.Triangle, 0.45f);
        s.Mix(Layer(s, s.Seconds).Noise(r, 1f, Envelope.Hit(0.005f, 0.2f)).HighPass(6000f), 0.05f, 0.27f);
    }

    /// <summary>A point lost: a falling minor line over a low, rough drone.</summary>
    internal static void CaptureLost(Signal s, SynthRandom r)
    {
        Notes(s, [783.99f, 622.25f, 523.25f, 392f], 0.12f, 0.45f, Waveform.Triangle, 0.4f);
        s.Mix(Layer(s, s.Seconds).Tone(Waveform.Saw, 98f, 92f, 1f, Envelope.Tone(0.05f, 0.3f, 0.6f, s.Seconds - 0.35f, 0.3f)).LowPass(400f), 0.3f);
    }

    /// <summary>The last-point warning: a two-tone horn, twice.</summary>
    internal static void LastPoint(Signal s, SynthRandom r)
    {
        for (int k = 0; k < 4; k++)
        {
            float hz = k % 2 == 0 ? 659.25f : 880f;
            var horn = Layer(s, 0.26f).Tone(Waveform.Saw, hz, hz, 1f, Envelope.Tone(0.015f, 0.05f, 0.8f, 0.2f, 0.05f))
                .Tone(Waveform.Saw, hz * 1.005f, hz * 1.005f, 0.6f, Envelope.Tone(0.015f, 0.05f, 0.8f, 0.2f, 0.05f)).LowPass(2200f);
            s.Mix(horn, 0.45f, k * 0.26f);
        }
    }

    /// <summary>One beep of the final countdown.</summary>
    internal static void CountdownBeep(Signal s, SynthRandom r)
    {
        s.Tone(Waveform.Sine, 988f, 988f, 0.8f, Envelope.Tone(0.004f, 0.04f, 0.6f, 0.1f, 0.04f));
        s.Tone(Waveform.Sine, 1976f, 1976f, 0.15f, Envelope.Tone(0.004f, 0.04f, 0.6f, 0.1f, 0.04f));
    }

    /// <summary>A kill: a punchy low knock under a bright two-note chime; a streak climbs a third note higher.</summary>
    internal static void KillBanner(Signal s, SynthRandom r, bool streak)
    {
        s.Mix(Layer(s, 0.2f).Tone(Waveform.Sine, 180f, 80f, 1f, Envelope.Hit(0.002f, 0.05f)), 0.8f);
        s.Mix(Layer(s, 0.05f).Noise(r, 1f, Envelope.Hit(0.0005f, 0.008f)).HighPass(2000f), 0.4f);
        float[] notes = streak ? [1046.5f, 1318.5f, 1568f] : [1046.5f, 1568f];
        Notes(s, notes, 0.08f, 0.3f, Waveform.Sine, 0.45f, harmonic: 0.25f, start: 0.02f);
    }

    /// <summary>The match's start: a drum hit under two quick brass pickups and a held open fifth that swells.</summary>
    internal static void FightBanner(Signal s, SynthRandom r)
    {
        s.Mix(Layer(s, 0.3f).Tone(Waveform.Sine, 150f, 55f, 1f, Envelope.Hit(0.002f, 0.09f)), 0.9f);
        s.Mix(Layer(s, 0.2f).Noise(r, 1f, Envelope.Hit(0.001f, 0.04f)).LowPass(1800f), 0.5f);
        Chord(s, [392f], 0f, 0.07f, 2200f, 0.7f);
        Chord(s, [392f], 0.11f, 0.07f, 2200f, 0.7f);
        Chord(s, [523.25f, 783.99f, 1046.5f], 0.22f, 0.45f, 3000f);
        s.Mix(Layer(s, 0.3f).Tone(Waveform.Sine, 120f, 50f, 1f, Envelope.Hit(0.002f, 0.12f)), 0.8f, 0.22f);
    }

    /// <summary>An interface press: a short dry tick with a little body.</summary>
    internal static void Click(Signal s, SynthRandom r)
    {
        s.Tone(Waveform.Sine, 1700f, 1400f, 0.6f, Envelope.Hit(0.0008f, 0.008f));
        Tick(s, r, 4500f, 0.002f, 0.5f, 0f);
    }

    /// <summary>The pointer entering a button: a faint high blip.</summary>
    internal static void Hover(Signal s, SynthRandom r)
    {
        s.Tone(Waveform.Sine, 2600f, 2700f, 0.5f, Envelope.Hit(0.003f, 0.01f));
    }

    /// <summary>Victory: three rising brass-like major chords, the last held and swelling.</summary>
    internal static void Win(Signal s, SynthRandom r)
    {
        Chord(s, [261.63f, 329.63f, 392f], 0f, 0.35f);
        Chord(s, [349.23f, 440f, 523.25f], 0.35f, 0.35f);
        Chord(s, [392f, 493.88f, 587.33f, 783.99f], 0.7f, 1.3f);
        s.Mix(Layer(s, s.Seconds).Noise(r, 1f, Envelope.Tone(0.3f, 0.5f, 0.4f, 1.6f, 0.4f)).HighPass(7000f), 0.03f, 0.7f);
    }

    /// <summary>Defeat: a slow falling minor line, each chord darker and quieter.</summary>
    internal static void Loss(Signal s, SynthRandom r)
    {
        Chord(s, [261.63f, 311.13f, 392f], 0f, 0.6f, 1400f);
        Chord(s, [207.65f, 261.63f, 311.13f], 0.6f, 0.6f, 1100f, 0.85f);
        Chord(s, [196f, 233.08f, 293.66f], 1.2f, 1.1f, 800f, 0.75f);
    }

    /// <summary>
    /// The background of a theme, in stereo: a wash of noise different in each ear, a steady tone where
    /// the place hums, and details (birds, creaks, bells, gulls, falling grit) scattered by the clip's own
    /// generator over the whole bed, each at its own place between the ears, so nothing comes round again
    /// within a match. The ends are eased for the next bed to overlap: the washes, which differ from bed to
    /// bed, at equal power; the tones, which are the same in both and in step, at equal gain.
    /// </summary>
    internal static void Ambient(Signal left, Signal right, SynthRandom r, LevelTheme theme)
    {
        float len = left.Seconds;
        var all = Envelope.Tone(0.001f, 0f, 1f, float.PositiveInfinity, 0f);
        Signal Wash(Func<Signal, Signal> make) => make(Layer(left, len).Noise(r, 1f, all));
        var washL = Layer(left, len);
        var washR = Layer(left, len);
        var tone = Layer(left, len);
        void Both(Func<Signal, Signal> make, float gain)
        {
            washL.Mix(Wash(make), gain);
            washR.Mix(Wash(make), gain);
        }
        // Swells of two slow rates that never line up, so the wash does not pulse on a beat.
        Func<Signal, Signal> Swell(float a, float b, float depth) => x => x.Tremolo(a, depth * 0.6f, r.Next01()).Tremolo(b, depth * 0.4f, r.Next01());
        switch (theme)
        {
            case LevelTheme.Yard:
                Both(x => Swell(0.13f, 0.047f, 0.6f)(x.LowPass(350f).LowPass(350f)), 1f);
                Scatter(left, right, r, 3f, 8f, (l, at) => Bird(l, r, at));
                break;
            case LevelTheme.Warehouse:
                Both(x => x.LowPass(220f).LowPass(220f), 0.8f);
                // Whole cycles in a bed's step, so the hum of one bed is in step with the next at the seam.
                tone.Tone(Waveform.Sine, 60f, 60f, 0.12f, all).Tone(Waveform.Sine, 120f, 120f, 0.06f, all);
                Scatter(left, right, r, 5f, 12f, (l, at) => l.Mix(Layer(l, 1.2f).Noise(r, 1f, Envelope.Tone(0.3f, 0.2f, 0.6f, 0.8f, 0.4f)).BandPass(r.Range(550f, 850f), 12f), 0.5f, at));
                break;
            case LevelTheme.Canyon:
                Both(x => Swell(0.09f, 0.031f, 0.8f)(x.BandPass(420f, 3f)), 1f);
                Both(x => x.LowPass(150f), 0.6f);
                Scatter(left, right, r, 7f, 15f, (l, at) => l.Mix(Layer(l, 0.6f).Grains(r, 14, 1f, 0f, 0.5f, 0.004f).BandPass(1800f, 1f), 0.25f, at));
                break;
            case LevelTheme.TownSquare:
                Both(x => Swell(0.7f, 0.23f, 0.4f)(x.BandPass(500f, 0.8f)), 0.6f);
                Both(x => x.LowPass(120f), 0.7f);
                Scatter(left, right, r, 9f, 18f, (l, at) => l.Mix(Layer(l, 2.5f).Tone(Waveform.Sine, 392f, 392f, 1f, Envelope.Hit(0.005f, 0.7f)).Tone(Waveform.Sine, 987f, 985f, 0.4f, Envelope.Hit(0.005f, 0.4f)), 0.12f, at));
                break;
            default:
                Both(x => Swell(0.16f, 0.057f, 0.85f)(x.LowPass(500f)), 1f);
                Both(x => x.LowPass(100f), 0.7f);
                Scatter(left, right, r, 4f, 10f, (l, at) => l.Mix(Layer(l, 0.5f).Tone(Waveform.Sine, r.Range(1700f, 2100f), 1200f, 1f, Envelope.Tone(0.03f, 0.1f, 0.6f, 0.35f, 0.1f), vibratoHz: 14f, vibratoDepth: 0.04f), 0.06f, at));
                break;
        }
        float edge = SoundBank.AmbientOverlap;
        for (int i = 0; i < left.Samples.Length; i++)
        {
            float t = i / (float)left.Rate;
            float g = Math.Clamp(MathF.Min(t, len - t) / edge, 0f, 1f);
            float power = MathF.Sin(0.5f * MathF.PI * g);
            left.Samples[i] += washL.Samples[i] * power + tone.Samples[i] * g;
            right.Samples[i] += washR.Samples[i] * power + tone.Samples[i] * g;
        }
    }

    // Details at random gaps of min to max seconds over the bed, each made in a mono layer and set between the ears.
    private static void Scatter(Signal left, Signal right, SynthRandom r, float min, float max, Action<Signal, float> detail)
    {
        float edge = SoundBank.AmbientOverlap;
        for (float at = edge + r.Range(0f, max); at < left.Seconds - edge - 2.5f; at += r.Range(min, max))
        {
            var mono = Layer(left, 3f);
            detail(mono, 0f);
            float angle = r.Range(0.1f, 0.9f) * 0.5f * MathF.PI;
            left.Mix(mono, MathF.Cos(angle) * 1.41f, at);
            right.Mix(mono, MathF.Sin(angle) * 1.41f, at);
        }
    }

    private static void Bird(Signal s, SynthRandom r, float at)
    {
        float hz = r.Range(3000f, 4200f);
        for (int k = 0; k < 2; k++)
        {
            s.Mix(Layer(s, 0.1f).Tone(Waveform.Sine, hz, hz * 0.8f, 1f, Envelope.Hit(0.01f, 0.03f)), 0.05f, at + k * 0.12f);
        }
    }

    private static void Tick(Signal s, SynthRandom r, float hz, float decay, float gain, float at)
    {
        s.Mix(Layer(s, decay * 8f + 0.002f).Noise(r, 1f, Envelope.Hit(0.0003f, decay)).BandPass(hz, 3f), gain * 2f, at);
    }

    private static void Notes(Signal s, float[] hz, float step, float ring, Waveform shape, float gain, float harmonic = 0f, float start = 0f)
    {
        for (int k = 0; k < hz.Length; k++)
        {
            bool last = k == hz.Length - 1;
            float len = MathF.Min(s.Seconds - start - k * step, last ? ring * 1.6f : ring);
            if (len <= 0f)
            {
                break;
            }
            var env = Envelope.Tone(0.006f, 0.08f, 0.5f, len - 0.12f, 0.12f);
            var note = Layer(s, len).Tone(shape, hz[k], hz[k], 1f, env);
            if (harmonic > 0f)
            {
                note.Tone(Waveform.Sine, hz[k] * 2f, hz[k] * 2f, harmonic, env);
            }
            s.Mix(note, gain, start + k * step);
        }
    }

    private static void Chord(Signal s, float[] hz, float at, float length, float brightness = 2500f, float gain = 1f)
    {
        var chord = Layer(s, length + 0.3f);
        var env = Envelope.Tone(0.04f, 0.15f, 0.7f, length, 0.28f);
        foreach (float f in hz)
        {
            chord.Tone(Waveform.Saw, f, f, 0.25f, env, vibratoHz: 5f, vibratoDepth: 0.003f);
            chord.Tone(Waveform.Saw, f * 1.004f, f * 1.004f, 0.15f, env);
        }
        s.Mix(chord.LowPass(brightness).LowPass(brightness * 1.5f), gain, at);
    }

    private static Signal Layer(Signal of, float seconds) => new(MathF.Min(seconds, of.Seconds), of.Rate);
}
