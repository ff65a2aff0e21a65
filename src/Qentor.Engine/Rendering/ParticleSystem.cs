namespace Qentor.Engine;

/// <summary>What a particle system does to its object once it has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction
{
    None,
    Disable,
    Destroy,
}

public enum ParticleSystemShapeType
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeModule.Radius"/> in the object's XY plane, spreading by the cone angle around +Z.</summary>
    Cone,

    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeModule.Radius"/>, moving outward.</summary>
    Sphere,
}

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles follow the object's movement after they are born.</summary>
    Local,

    /// <summary>Particles stay where they were born.</summary>
    World,
}

/// <summary>A number drawn uniformly between two bounds for every particle (equal bounds give a constant).</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    internal float Draw(ref uint rng) => Min == Max ? Min : Min + (Max - Min) * ParticleSystem.NextFloat(ref rng);
}

/// <summary>One live particle. Positions are in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public float StartSize;
    public float StartLifetime;

    /// <summary>Seconds since birth.</summary>
    public float Age;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Age / StartLifetime : 1f;
}

/// <summary>
/// Particles simulated on game time after the frame's late updates, in a fixed array of
/// <see cref="MainModule.MaxParticles"/> so the drawing back end can read them straight from
/// <see cref="Particles"/>. Playing runs for <see cref="MainModule.Duration"/> seconds (again and
/// again when looping), emitting at the rate and bursts of <see cref="Emission"/>; stopping ends
/// emission and lets live particles finish. Each system draws its randomness from its own
/// generator so visual effects never change the game's random sequence.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const int InitialParticleCapacity = 16;

    // Grown on demand up to the limit: most systems (muzzle flashes, sparks) never hold more than a few dozen.
    private Particle[] particles = Array.Empty<Particle>();
    private int maxParticles = 1000;
    private int count;
    private bool playing;
    private bool paused;
    private bool stopActionDone = true;
    private float time;
    private float emitDebt;
    private int[] burstCyclesDone = Array.Empty<int>();
    private Vector3 lastPosition;
    private bool lastPositionStale;
    private uint rng;

    public ParticleSystem()
    {
        RandomSeed = 0x9E3779B9u * ++Runtime.State.Render.ParticleSeedCounter;
        rng = RandomSeed;
        Main = new MainModule(this);
    }

    public MainModule Main { get; }

    public EmissionModule Emission { get; } = new();

    public ShapeModule Shape { get; } = new();

    public ColorOverLifetimeModule ColorOverLifetime { get; } = new();

    public SizeOverLifetimeModule SizeOverLifetime { get; } = new();

    /// <summary>Seed of this system's own generator; setting it restarts the generator.</summary>
    public uint RandomSeed
    {
        get;
        set
        {
            field = value == 0 ? 1u : value;
            rng = field;
        }
    }

    /// <summary>Seconds into the current cycle of <see cref="MainModule.Duration"/>.</summary>
    public float Time => time;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or the end of a non-looping run (also while paused).</summary>
    public bool IsPlaying => playing;

    public bool IsPaused => paused;

    /// <summary>True while emission is running (playing and not past the duration).</summary>
    public bool IsEmitting => playing && !paused;

    public bool IsStopped => !playing && count == 0;

    public int ParticleCount => count;

    /// <summary>The live particles, in no particular order; valid until the next simulation or emission.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>True while playing or while any particle lives (named apart from IsAlive, which on every engine object means "not destroyed").</summary>
    public bool IsAliveOrPlaying => playing || count > 0;

    /// <summary>Starts from the beginning of the cycle, or resumes a paused system where it was.</summary>
    public void Play()
    {
        if (paused)
        {
            paused = false;
            return;
        }
        if (playing)
        {
            return;
        }
        playing = true;
        stopActionDone = false;
        time = 0f;
        emitDebt = 0f;
        // Pooled effects play on every hit: reuse the burst counts rather than allocate them each time.
        if (burstCyclesDone.Length == Emission.BurstCount)
        {
            Array.Clear(burstCyclesDone);
        }
        else
        {
            burstCyclesDone = new int[Emission.BurstCount];
        }
        lastPosition = Transform.Position;
        lastPositionStale = false;
    }

    /// <summary>Ends emission; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        paused = false;
        if (clear)
        {
            count = 0;
        }
    }

    /// <summary>Freezes the system and its particles until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (playing || count > 0)
        {
            paused = true;
        }
    }

    /// <summary>Removes every live particle; playback state is kept.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles at once, playing or not, up to the particle limit.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && count < maxParticles; i++)
        {
            Spawn();
        }
        if (count > 0)
        {
            stopActionDone = false;
        }
    }

    /// <summary>Advances the system by a number of seconds at once (as if that much game time had passed).</summary>
    public void Simulate(float seconds)
    {
        const float step = 1f / 60f;
        while (seconds > 0f)
        {
            float dt = MathF.Min(step, seconds);
            Advance(dt);
            seconds -= dt;
        }
    }

    /// <summary>The colour of a particle now: its start colour times the colour over lifetime.</summary>
    public Color ColorOf(in Particle p)
        => ColorOverLifetime.Enabled ? p.StartColor * ColorOverLifetime.Color.Evaluate(p.NormalizedAge) : p.StartColor;

    /// <summary>The size of a particle now: its start size times the size over lifetime.</summary>
    public float SizeOf(in Particle p)
        => SizeOverLifetime.Enabled && SizeOverLifetime.Size is { } curve ? p.StartSize * curve.Evaluate(p.NormalizedAge) : p.StartSize;

    protected internal override void Awake()
    {
        lastPosition = Transform.Position;
        if (Main.PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnEnable() => RenderWorld.Add(this);

    protected internal override void OnDisable() => RenderWorld.Remove(this);

    protected internal override void LateUpdate()
    {
        if (!paused)
        {
            Advance(Qentor.Engine.Time.DeltaTime);
        }
    }

    internal static float NextFloat(ref uint state)
    {
        // xorshift32: cheap, deterministic, and separate from the game's generator.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }

    internal void Resize(int max)
    {
        maxParticles = max;
        if (particles.Length > max)
        {
            Array.Resize(ref particles, max);
            count = Math.Min(count, max);
        }
    }

    // Doubles the array within the limit; Emit never spawns at the limit, so there is always room.
    private void Grow()
    {
        var grown = ParticleBuffers.Rent(Math.Min(maxParticles, Math.Max(InitialParticleCapacity, particles.Length * 2)));
        particles.AsSpan(0, count).CopyTo(grown);
        ParticleBuffers.Return(particles);
        particles = grown;
    }

    // The array goes back for the next system; this one keeps nothing that could write into it.
    protected internal override void OnDestroy()
    {
        ParticleBuffers.Return(particles);
        particles = Array.Empty<Particle>();
        count = 0;
    }

    private void Advance(float dt)
    {
        if (!playing && count == 0 && stopActionDone && Main.SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            // Nothing to move, emit or stop, and world-space particles never follow the object: an
            // idle system on a moving weapon or fighter need not refresh its transform every frame.
            lastPositionStale = true;
            return;
        }
        if (Runtime.NothingDraws)
        {
            Age(dt);
        }
        else
        {
            Move(dt);
        }
        if (playing)
        {
            RunEmission(dt);
        }
        if (!playing && count == 0 && !stopActionDone)
        {
            stopActionDone = true;
            switch (Main.StopAction)
            {
                case ParticleSystemStopAction.Disable:
                    GameObject.SetActive(false);
                    break;
                case ParticleSystemStopAction.Destroy:
                    Destroy(GameObject);
                    break;
            }
        }
    }

    // With nothing drawn only the particles' ages count (their number, and so when the system
    // stops): where they fly is left alone, and the next drawn frame follows the object afresh.
    private void Age(float dt)
    {
        lastPositionStale = true;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.StartLifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            i++;
        }
    }

    private void Move(float dt)
    {
        var here = Transform.Position;
        var moved = lastPositionStale ? Vector3.Zero : here - lastPosition;
        lastPositionStale = false;
        lastPosition = here;
        var gravity = new Vector3(0f, -9.81f * Main.GravityModifier * dt, 0f);
        bool follow = Main.SimulationSpace == ParticleSystemSimulationSpace.Local && moved != Vector3.Zero;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.StartLifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt + (follow ? moved : Vector3.Zero);
            i++;
        }
    }

    private void RunEmission(float dt)
    {
        float duration = MathF.Max(0.0001f, Main.Duration);
        float end = time + dt;
        if (Emission.Enabled)
        {
            emitDebt += Emission.RateOverTime * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
            if (burstCyclesDone.Length != Emission.BurstCount)
            {
                Array.Resize(ref burstCyclesDone, Emission.BurstCount);
            }
            for (int b = 0; b < Emission.BurstCount; b++)
            {
                var burst = Emission.GetBurst(b);
                while (burstCyclesDone[b] < burst.Cycles)
                {
                    float at = burst.Time + burstCyclesDone[b] * burst.RepeatInterval;
                    if (at >= end || at >= duration)
                    {
                        break;
                    }
                    Emit(burst.Count);
                    burstCyclesDone[b]++;
                }
            }
        }
        time = end;
        if (time >= duration)
        {
            if (Main.Loop)
            {
                time -= duration;
                Array.Clear(burstCyclesDone);
            }
            else
            {
                time = duration;
                playing = false;
            }
        }
    }

    private void Spawn()
    {
        if (Runtime.NothingDraws)
        {
            SpawnUnseen();
            return;
        }
        var m = Main;
        float radius = Shape.Enabled ? Shape.Radius : 0f;
        Vector3 localPos, localDir;
        if (Shape.Enabled && Shape.ShapeType == ParticleSystemShapeType.Sphere)
        {
            var d = RandomDirection();
            localPos = d * radius * MathF.Cbrt(NextFloat(ref rng));
            localDir = d;
        }
        else
        {
            float ang = NextFloat(ref rng) * MathF.Tau;
            float r = radius * MathF.Sqrt(NextFloat(ref rng));
            var onDisc = new Vector3(MathF.Cos(ang), MathF.Sin(ang), 0f);
            localPos = onDisc * r;
            float spread = Shape.Enabled ? Shape.Angle * Mathf.Deg2Rad : 0f;
            // Particles at the rim lean out by the full cone angle, those at the centre go straight.
            float lean = radius > 0f ? spread * (r / radius) : spread * NextFloat(ref rng);
            localDir = Vector3.Normalize(onDisc * MathF.Sin(lean) + Vector3.UnitZ * MathF.Cos(lean));
        }
        var t = Transform;
        if (count == particles.Length)
        {
            Grow();
        }
        ref var p = ref particles[count++];
        p.Position = t.TransformPoint(localPos);
        p.Velocity = t.TransformDirection(localDir) * m.StartSpeed.Draw(ref rng);
        p.StartLifetime = MathF.Max(1e-4f, m.StartLifetime.Draw(ref rng));
        p.StartSize = m.StartSize.Draw(ref rng);
        p.StartColor = m.StartColorMax is { } max ? Color.Lerp(m.StartColor, max, NextFloat(ref rng)) : m.StartColor;
        p.Age = 0f;
    }

    // A particle nobody sees needs only its lifetime; it takes the same draws as a seen one, in the
    // same order, so the system's later particles live as long as when drawn.
    private void SpawnUnseen()
    {
        var m = Main;
        float radius = Shape.Enabled ? Shape.Radius : 0f;
        int draws = Shape.Enabled && Shape.ShapeType == ParticleSystemShapeType.Sphere ? 3 : radius > 0f ? 2 : 3;
        draws += m.StartSpeed.Min == m.StartSpeed.Max ? 0 : 1;
        for (int i = 0; i < draws; i++)
        {
            NextFloat(ref rng);
        }
        if (count == particles.Length)
        {
            Grow();
        }
        ref var p = ref particles[count++];
        p.Position = default;
        p.Velocity = default;
        p.StartLifetime = MathF.Max(1e-4f, m.StartLifetime.Draw(ref rng));
        p.StartSize = m.StartSize.Draw(ref rng);
        p.StartColor = m.StartColorMax is { } max ? Color.Lerp(m.StartColor, max, NextFloat(ref rng)) : m.StartColor;
        p.Age = 0f;
    }

    private Vector3 RandomDirection()
    {
        float z = NextFloat(ref rng) * 2f - 1f;
        float a = NextFloat(ref rng) * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    /// <summary>Timing, start values and limits of a particle system.</summary>
    public sealed class MainModule
    {
        private readonly ParticleSystem owner;

        internal MainModule(ParticleSystem owner) => this.owner = owner;

        /// <summary>Seconds of one emission cycle.</summary>
        public float Duration { get; set; } = 5f;

        public bool Loop { get; set; } = true;

        public ParticleRange StartLifetime { get; set; } = 5f;

        public ParticleRange StartSpeed { get; set; } = 5f;

        public ParticleRange StartSize { get; set; } = 1f;

        public Color StartColor { get; set; } = Color.White;

        /// <summary>When set, each particle's start colour is drawn between <see cref="StartColor"/> and this.</summary>
        public Color? StartColorMax { get; set; }

        /// <summary>Multiple of standard gravity (9.81 down) acting on the particles.</summary>
        public float GravityModifier { get; set; }

        /// <summary>The size of the particle array; emission stops at this many live particles.</summary>
        public int MaxParticles
        {
            get => owner.maxParticles;
            set => owner.Resize(value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Particle limit cannot be negative."));
        }

        public ParticleSystemSimulationSpace SimulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

        /// <summary>Start playing when the object is created (read at creation).</summary>
        public bool PlayOnAwake { get; set; } = true;

        public ParticleSystemStopAction StopAction { get; set; }
    }

    /// <summary>Particles emitted at a time into the cycle, <see cref="Cycles"/> times every <see cref="RepeatInterval"/> seconds.</summary>
    public readonly record struct Burst(float Time, int Count, int Cycles = 1, float RepeatInterval = 0.01f);

    public sealed class EmissionModule
    {
        private readonly List<Burst> bursts = new();

        public bool Enabled { get; set; } = true;

        /// <summary>Particles per second while playing.</summary>
        public float RateOverTime { get; set; } = 10f;

        public int BurstCount => bursts.Count;

        public Burst GetBurst(int index) => bursts[index];

        public void SetBursts(params Burst[] values)
        {
            bursts.Clear();
            bursts.AddRange(values);
        }
    }

    public sealed class ShapeModule
    {
        public bool Enabled { get; set; } = true;

        public ParticleSystemShapeType ShapeType { get; set; } = ParticleSystemShapeType.Cone;

        public float Radius { get; set; } = 1f;

        /// <summary>Cone half-angle in degrees.</summary>
        public float Angle { get; set; } = 25f;
    }

    public sealed class ColorOverLifetimeModule
    {
        public bool Enabled { get; set; }

        public Gradient Color { get; set; } = new();
    }

    public sealed class SizeOverLifetimeModule
    {
        public bool Enabled { get; set; }

        public AnimationCurve? Size { get; set; }
    }
}
