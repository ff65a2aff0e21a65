using Qentor.Engine.Synthesis;
using R = Qentor.Game.Sound.SoundRecipes;

namespace Qentor.Game.Sound;

/// <summary>
/// Every clip of the game, made by our own synthesis. A clip's samples are made the first time they
/// are read (<see cref="RenderAll"/> makes them all up front, as the window does at start), always the
/// same for a given name. Each is cleaned the same way after its recipe: offset removed, faded in and
/// out so it neither starts nor stops with a click, then levelled to its kind's loudness
/// (<see cref="SoundLevels"/>) with its peaks held under the true-peak ceiling.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = Signal.DefaultRate;

    /// <summary>Seconds each ambient bed overlaps the next: its fade in and fade out.</summary>
    public const float AmbientOverlap = 2f;

    /// <summary>Samples a second of the ambient beds: they hold nothing above a few kilohertz, and they are long.</summary>
    public const int AmbientRate = 16000;

    // Longer than a match, so a match never hears its bed come round again.
    private const float AmbientSeconds = 96f;

    private static readonly Lazy<Dictionary<string, AudioClip>> Clips = new(Build);

    /// <summary>The gun names whose shots the bank holds, the user's four and the bots' rifle.</summary>
    public static readonly string[] Guns = ["Pistol", "Assault", "Shotgun", "Sniper", SoundNames.BotRifle];

    /// <summary>Every clip's definition, in a fixed order.</summary>
    public static IReadOnlyList<SoundDef> All { get; } = Define();

    /// <summary>The clip called <paramref name="name"/>; an unknown name is a programming error and throws.</summary>
    public static AudioClip Get(string name) => Clips.Value.TryGetValue(name, out var clip)
        ? clip
        : throw new KeyNotFoundException($"No sound called '{name}' in the sound bank.");

    /// <summary>The clip for a weapon's shot, with its distant variant attached.</summary>
    public static AudioClip Shot(string gun) => Get(SoundNames.Shot(gun));

    /// <summary>Makes every clip's samples now, on all cores (each clip has its own noise, so the result is the same); returns how long they last together, in samples at <see cref="SampleRate"/>.</summary>
    public static long RenderAll()
    {
        long n = 0;
        Parallel.ForEach(All, def => Interlocked.Add(ref n, Get(def.Name).Samples!.Length / def.Channels * (long)SampleRate / def.Rate));
        return n;
    }

    /// <summary>Runs a clip's recipe and the common clean-up; the same definition always gives the same samples (interleaved when stereo).</summary>
    public static short[] Render(SoundDef def)
    {
        var random = new SynthRandom(def.Name);
        Signal[] channels;
        if (def.BuildStereo is { } stereo)
        {
            channels = [new Signal(def.Seconds, def.Rate), new Signal(def.Seconds, def.Rate)];
            stereo(channels[0], channels[1], random);
        }
        else
        {
            channels = [new Signal(def.Seconds, def.Rate)];
            def.Build(channels[0], random);
        }
        foreach (var c in channels)
        {
            c.RemoveDc();
            // Fades come before levelling, so the level is the level of what is heard.
            if (def.Kind != SoundKind.Ambient)
            {
                c.Fade(FadeInOf(def.Kind), 0.02f);
            }
        }
        Leveller.Level(channels, SoundLevels.Target(def.Kind), SoundLevels.TruePeakCeiling);
        return Interleave(channels);
    }

    /// <summary>How loud a clip came out, as the meters measure it.</summary>
    public static LoudnessReport Measure(SoundDef def) => Loudness.Measure(Get(def.Name).Samples!, def.Rate, def.Channels);

    private static short[] Interleave(Signal[] channels)
    {
        if (channels.Length == 1)
        {
            return channels[0].ToPcm16();
        }
        var l = channels[0].ToPcm16();
        var r = channels[1].ToPcm16();
        var pcm = new short[l.Length * 2];
        for (int i = 0; i < l.Length; i++)
        {
            pcm[i * 2] = l[i];
            pcm[i * 2 + 1] = r[i];
        }
        return pcm;
    }

    /// <summary>How long a clip of this kind may last, in seconds.</summary>
    public static (float Min, float Max) LengthOf(SoundKind kind) => kind switch
    {
        SoundKind.Shot => (0.3f, 1.5f),
        SoundKind.DistantShot => (0.4f, 2.2f),
        SoundKind.Foley => (0.1f, 1.6f),
        SoundKind.Impact => (0.1f, 0.4f),
        SoundKind.Feedback => (0.05f, 1f),
        SoundKind.Footstep => (0.08f, 0.25f),
        SoundKind.Cue => (0.15f, 1.2f),
        SoundKind.Interface => (0.03f, 0.15f),
        SoundKind.Sting => (1f, 3f),
        _ => (60f, 120f),
    };

    // Transients need their front: a 1 ms fade keeps the snap of a shot; tones and beds ease in.
    private static float FadeInOf(SoundKind kind) => kind is SoundKind.Shot or SoundKind.Impact or SoundKind.Interface or SoundKind.Footstep or SoundKind.Foley or SoundKind.Feedback ? 0.001f : 0.005f;

    private static List<SoundDef> Define()
    {
        var list = new List<SoundDef>();
        void Add(string name, SoundKind kind, VolumeGroup group, float seconds, Action<Signal, SynthRandom> build) => list.Add(new SoundDef(name, kind, group, seconds, build));

        foreach (string gun in Guns)
        {
            var g = gun switch
            {
                "Pistol" => R.Pistol,
                "Assault" => R.Assault,
                "Shotgun" => R.Shotgun,
                "Sniper" => R.Sniper,
                _ => R.BotRifle,
            };
            Add(SoundNames.Shot(gun), SoundKind.Shot, VolumeGroup.Effects, g.Seconds, (s, r) => R.Shot(s, r, g));
            Add(SoundNames.Shot(gun) + SoundNames.DistantSuffix, SoundKind.DistantShot, VolumeGroup.Effects, g.Seconds * 1.4f, (s, r) => R.DistantShot(s, r, g));
        }
        Add(SoundNames.DryFire, SoundKind.Foley, VolumeGroup.Effects, 0.12f, R.DryFire);
        Add(SoundNames.Reload, SoundKind.Foley, VolumeGroup.Effects, 1.1f, (s, r) => R.Reload(s, r, bolt: false));
        Add(SoundNames.ReloadEmpty, SoundKind.Foley, VolumeGroup.Effects, 1.5f, (s, r) => R.Reload(s, r, bolt: true));
        Add(SoundNames.AimIn, SoundKind.Foley, VolumeGroup.Effects, 0.2f, (s, r) => R.Aim(s, r, inward: true));
        Add(SoundNames.AimOut, SoundKind.Foley, VolumeGroup.Effects, 0.2f, (s, r) => R.Aim(s, r, inward: false));
        Add(SoundNames.Holster, SoundKind.Foley, VolumeGroup.Effects, 0.4f, (s, r) => R.Holster(s, r, away: true));
        Add(SoundNames.TakeOut, SoundKind.Foley, VolumeGroup.Effects, 0.4f, (s, r) => R.Holster(s, r, away: false));
        Add(SoundNames.ImpactWall, SoundKind.Impact, VolumeGroup.Effects, 0.25f, R.ImpactWall);
        Add(SoundNames.ImpactBody, SoundKind.Impact, VolumeGroup.Effects, 0.2f, R.ImpactBody);
        Add(SoundNames.HeadCrit, SoundKind.Feedback, VolumeGroup.Effects, 0.35f, R.HeadCrit);
        Add(SoundNames.HitMarker, SoundKind.Feedback, VolumeGroup.Effects, 0.08f, R.HitMarker);
        Add(SoundNames.Hurt, SoundKind.Feedback, VolumeGroup.Effects, 0.35f, R.Hurt);
        Add(SoundNames.Death, SoundKind.Feedback, VolumeGroup.Effects, 0.9f, R.Death);
        Add(SoundNames.Respawn, SoundKind.Feedback, VolumeGroup.Effects, 0.85f, R.Respawn);
        Add(SoundNames.StepWalk, SoundKind.Footstep, VolumeGroup.Effects, 0.18f, (s, r) => R.Footstep(s, r, run: false));
        Add(SoundNames.StepRun, SoundKind.Footstep, VolumeGroup.Effects, 0.14f, (s, r) => R.Footstep(s, r, run: true));
        Add(SoundNames.CaptureProgress, SoundKind.Cue, VolumeGroup.Effects, 1f, R.CaptureProgress);
        Add(SoundNames.CaptureComplete, SoundKind.Cue, VolumeGroup.Interface, 0.9f, R.CaptureComplete);
        Add(SoundNames.CaptureLost, SoundKind.Cue, VolumeGroup.Interface, 0.9f, R.CaptureLost);
        Add(SoundNames.LastPoint, SoundKind.Cue, VolumeGroup.Interface, 1.1f, R.LastPoint);
        Add(SoundNames.CountdownBeep, SoundKind.Cue, VolumeGroup.Interface, 0.16f, R.CountdownBeep);
        Add(SoundNames.KillBanner, SoundKind.Cue, VolumeGroup.Interface, 0.5f, (s, r) => R.KillBanner(s, r, streak: false));
        Add(SoundNames.StreakBanner, SoundKind.Cue, VolumeGroup.Interface, 0.7f, (s, r) => R.KillBanner(s, r, streak: true));
        Add(SoundNames.FightBanner, SoundKind.Cue, VolumeGroup.Interface, 1f, R.FightBanner);
        Add(SoundNames.Click, SoundKind.Interface, VolumeGroup.Interface, 0.06f, R.Click);
        Add(SoundNames.Hover, SoundKind.Interface, VolumeGroup.Interface, 0.04f, R.Hover);
        Add(SoundNames.Win, SoundKind.Sting, VolumeGroup.Interface, 2.3f, R.Win);
        Add(SoundNames.Loss, SoundKind.Sting, VolumeGroup.Interface, 2.3f, R.Loss);
        foreach (var theme in Enum.GetValues<LevelTheme>())
        {
            var t = theme;
            list.Add(new SoundDef(SoundNames.Ambient(t), SoundKind.Ambient, VolumeGroup.Ambient, AmbientSeconds, static (_, _) => { }, (l, right, r) => R.Ambient(l, right, r, t), AmbientRate));
        }
        return list;
    }

    private static Dictionary<string, AudioClip> Build()
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var def in All)
        {
            var d = def;
            float length = (int)MathF.Round(d.Seconds * d.Rate) / (float)d.Rate;
            clips[d.Name] = new AudioClip(d.Name, length, d.Rate, () => Render(d), d.Channels);
        }
        foreach (string gun in Guns)
        {
            clips[SoundNames.Shot(gun)].Distant = clips[SoundNames.Shot(gun) + SoundNames.DistantSuffix];
        }
        return clips;
    }

    /// <summary>The definition of a clip by name, or null.</summary>
    public static SoundDef? Find(string name) => All.FirstOrDefault(d => d.Name == name);
}
