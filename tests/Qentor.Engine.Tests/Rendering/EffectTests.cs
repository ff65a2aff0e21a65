/*
 * Drives gradients, trails, particle systems, textures and line renderers through their public
 * members and checks the values read back. Anything that depends on time moves on only when a test
 * calls Runtime.Tick or TickSeconds, so a test sets positions and settings first, ticks, and then
 * reads counts or positions. Particle tests get their system from MakeSystem, which emits nothing
 * until the test asks for it, and then change the settings they care about. Count checks use a
 * range where the exact frame of an emission or expiry may shift by one or so.
 */
namespace Qentor.Engine.Tests.Rendering;

public sealed class EffectTests : RuntimeTest
{
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.75f, 0.25f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f)]
    [InlineData(0.75f, 0.25f, 0.75f, 0f)]
    [InlineData(2f, 0f, 1f, 0f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    public void Gradient_BlendsColourAndAlphaKeysSeparately(float t, float r, float g, float b)
    {
        // Red to green over [0, 1]; alpha stays 1 until 0.5, then falls to 0 at 1.
        var grad = new Gradient();
        // The colour keys are handed over latest first, so the blend is right only if the gradient
        // orders them by time. Alpha has three keys of its own: it holds 1 up to 0.25 and then
        // falls to 0 at 1, so at 0.75 it is 1 - 0.5/0.75, about 0.33.
        grad.SetKeys(
            new[] { new GradientColorKey(Color.Green, 1f), new GradientColorKey(Color.Red, 0f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.25f), new GradientAlphaKey(0f, 1f) });
        var c = grad.Evaluate(t);
        // Alpha between 0.25 (1) and 1 (0): at 0.5 it is 1 - 0.25/0.75.
        float expectedA = t <= 0.25f ? 1f : t >= 1f ? 0f : 1f - (t - 0.25f) / 0.75f;
        // Times outside the keys take the nearest end: -1 gives the red of time 0 with alpha 1,
        // and 2 gives the green of time 1 with alpha 0.
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(expectedA, c.A, 4);
    }

    [Fact]
    public void Gradient_FixedModeSteps_AndNeedsAKey()
    {
        var g = new Gradient { Mode = GradientMode.Fixed };
        g.ColorKeys = new[] { new GradientColorKey(Color.Red, 0.3f), new GradientColorKey(Color.Blue, 1f) };
        // In fixed mode a key's colour holds up to its time, not from it: 0.1 lies before the red
        // key at 0.3 and is red, while 0.31 is just past it and already takes the blue of the key
        // at 1.
        Assert.Equal(Color.Red, g.Evaluate(0.1f));
        Assert.Equal(Color.Blue, g.Evaluate(0.31f));
        Assert.Throws<ArgumentException>(() => g.ColorKeys = Array.Empty<GradientColorKey>());
    }

    [Fact]
    public void Trail_RecordsMovement_AndDropsPointsOlderThanItsTime()
    {
        var go = new GameObject("Bullet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.05f;
        for (int i = 0; i < 30; i++)
        {
            // Each step of 0.1 exceeds the minimum distance of 0.05, so each frame earns a point
            // of its own.
            go.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            Runtime.Tick();
        }
        // Points live 0.5 s at 60 frames a second: about 30 frames' worth would be kept, minus the expired.
        Assert.InRange(trail.PositionCount, 29, 31);
        go.Transform.Position = new Vector3(3, 0, 0);
        // Emission is switched off before the next tick, so the move to x = 3 leaves no point and
        // the count can only fall. A quarter of a second is 15 frames, which leaves about 15 of
        // the 30 points.
        trail.Emitting = false;
        Runtime.TickSeconds(0.25);
        int halfway = trail.PositionCount;
        Assert.InRange(halfway, 13, 17);
        for (int i = 0; i < halfway; i++)
        {
            // The small slack allows for rounding in the summed frame times.
            Assert.True(trail.GetPointAge(i) <= trail.Time + 1e-4f);
        }
        // Together with the 0.25 s before, this makes 0.55 s without emission, longer than the 0.5
        // s a point lives, so even the newest has expired.
        Runtime.TickSeconds(0.3);
        Assert.Equal(0, trail.PositionCount);
        trail.Emitting = true;
        // The first tick after emission resumes places a point at once, though the object has not
        // moved since the trail emptied.
        Runtime.Tick();
        Assert.Equal(1, trail.PositionCount);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Trail_StandingStill_AddsOnePoint()
    {
        var trail = new GameObject("Still").AddComponent<TrailRenderer>();
        Runtime.TickSeconds(0.5);
        // About 30 frames pass, but without movement past the minimum distance no second point may
        // join the first.
        Assert.Equal(1, trail.PositionCount);
    }

    private static ParticleSystem MakeSystem(bool playOnAwake, float lifetime)
    {
        // The system is configured before it is added to the object, so one that plays on awake
        // never starts with other values for these settings. With a rate of zero and no looping,
        // particles come only from Emit, a burst or a rate the test sets itself.
        var go = new GameObject("Fx");
        var ps = new ParticleSystem();
        ps.Main.PlayOnAwake = playOnAwake;
        ps.Main.StartLifetime = lifetime;
        ps.Main.Duration = 1f;
        ps.Main.Loop = false;
        ps.Emission.RateOverTime = 0f;
        go.AddComponent(ps);
        return ps;
    }

    [Fact]
    public void Particles_Emit_LiveTheirLifetime_AndRespectTheLimit()
    {
        var ps = MakeSystem(playOnAwake: false, lifetime: 0.5f);
        // Emit works on a system that is not playing and does not start it, yet the particles
        // still age: all 20 are there after 0.4 s of their 0.5 s, and none after 0.6 s.
        ps.Emit(20);
        Assert.Equal(20, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Runtime.TickSeconds(0.4);
        Assert.Equal(20, ps.ParticleCount);
        Runtime.TickSeconds(0.2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAliveOrPlaying);

        ps.Main.MaxParticles = 5;
        // The system is empty here, so the whole limit is free: of the 50 asked for, 5 are made
        // and the rest are dropped without an exception.
        ps.Emit(50);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Particles_RateAndBursts_EmitWhilePlaying_StopLetsThemFinish()
    {
        // A lifetime of 10 s outlasts the whole test, so no particle expires and the counts
        // measure emission alone.
        var ps = MakeSystem(playOnAwake: false, lifetime: 10f);
        ps.Main.Loop = true;
        ps.Emission.RateOverTime = 30f;
        ps.Emission.SetBursts(new ParticleSystem.Burst(0f, 10));
        ps.Play();
        Runtime.TickSeconds(1.0);
        // One burst of 10 and 30 a second for a second; the next cycle's burst fires at its start.
        Assert.InRange(ps.ParticleCount, 39, 51);
        // A plain Stop ends emission but leaves the living particles, so the count stays put and
        // the system still counts as alive. Only the later call with clear removes them.
        ps.Stop();
        int atStop = ps.ParticleCount;
        Runtime.TickSeconds(0.5);
        Assert.Equal(atStop, ps.ParticleCount);
        Assert.True(ps.IsAliveOrPlaying);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Particles_PauseFreezes_GravityPulls_AndRestartAfterStop()
    {
        var ps = MakeSystem(playOnAwake: false, lifetime: 5f);
        // With no start speed and no shape, gravity is the only thing that can move the particle.
        // Under a pull of 9.81, half a second gives a fall of about 1.2, hence the bound of -1.
        ps.Main.StartSpeed = 0f;
        ps.Main.GravityModifier = 1f;
        ps.Shape.Enabled = false;
        ps.Emit(1);
        Runtime.TickSeconds(0.5);
        float y = ps.Particles[0].Position.Y;
        Assert.True(y < -1f, $"gravity should pull the particle down, y = {y}");
        ps.Pause();
        Runtime.TickSeconds(0.5);
        // The comparison is exact, since a paused system must not move its particles at all. Play
        // then carries on with the same particle, which sinks further from where it stopped.
        Assert.Equal(y, ps.Particles[0].Position.Y);
        ps.Play();
        Runtime.Tick();
        Assert.True(ps.Particles[0].Position.Y < y);
    }

    [Fact]
    public void Particles_NonLoopingRunEnds_AndStopActionDestroysTheObject()
    {
        var ps = MakeSystem(playOnAwake: true, lifetime: 0.2f);
        ps.Main.StopAction = ParticleSystemStopAction.Destroy;
        ps.Emission.SetBursts(new ParticleSystem.Burst(0f, 5));
        Runtime.Tick();
        Assert.True(ps.IsPlaying);
        Assert.Equal(5, ps.ParticleCount);
        // The run lasts 1 s and the burst's particles only 0.2 s, so after 1.1 s more the system
        // has stopped playing. The stop action is given another 0.3 s to take effect, and the
        // destroyed object can still be asked for its state.
        Runtime.TickSeconds(1.1);
        Assert.False(ps.IsPlaying);
        Runtime.TickSeconds(0.3);
        Assert.True(ps.GameObject.IsDestroyed);
    }

    [Fact]
    public void Particles_LocalOnesFollowTheirObject_AndAnIdleWorldOneThatTurnsLocalDoesNotJump()
    {
        var ps = MakeSystem(playOnAwake: false, lifetime: 5f);
        ps.Main.StartSpeed = 0f;
        ps.Shape.Enabled = false;
        ps.Emit(1);
        // The object moves after the particle was emitted, so an X of 1 shows that the particle
        // was carried along.
        ps.Transform.Position += new Vector3(1f, 0f, 0f);
        Runtime.Tick();
        Assert.Equal(1f, ps.Particles[0].Position.X, 4);

        // Idle in world space while its object travels, then local and emitting: only the last
        // frame's move may carry the new particle, not the whole way travelled while idle.
        ps.Stop(clear: true);
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        for (int i = 0; i < 5; i++)
        {
            ps.Transform.Position += new Vector3(1f, 0f, 0f);
            Runtime.Tick();
        }
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.Local;
        ps.Emit(1);
        Runtime.Tick();
        // The object stands at 1 + 5 = 6, where the particle was emitted. Applying the five idle
        // moves to it as well would put it at 11.
        Assert.Equal(6f, ps.Particles[0].Position.X, 4);
    }

    // With nothing drawn, particles only age and trails keep no points: everything else a match
    // could read (counts, playing, the stop action, the system's own draws) goes as when drawn.
    [Fact]
    public void NothingDrawn_ParticlesAndTrails_ChangeNothingButWhatIsDrawn()
    {
        List<string> Run(bool nothingDraws)
        {
            // Each run starts from a reset runtime and a new clock, so the lines of the two runs
            // can be compared frame by frame.
            Runtime.Reset(new FixedStepClock(1.0 / 60.0));
            Runtime.NothingDraws = nothingDraws;
            var seen = new List<string>();
            try
            {
                var ps = MakeSystem(playOnAwake: true, lifetime: 0.3f);
                ps.Main.StartLifetime = new ParticleRange(0.1f, 0.6f);
                ps.Main.StopAction = ParticleSystemStopAction.Disable;
                ps.Main.SimulationSpace = ParticleSystemSimulationSpace.Local;
                ps.Emission.RateOverTime = 40f;
                ps.Emission.SetBursts(new ParticleSystem.Burst(0.2f, 7));
                var trail = ps.GameObject.AddComponent<TrailRenderer>();
                // Each shape and each random start value takes its own draws.
                var sphere = MakeSystem(playOnAwake: true, lifetime: 0.3f);
                sphere.Main.StartLifetime = new ParticleRange(0.2f, 0.5f);
                sphere.Main.StartSpeed = new ParticleRange(1f, 3f);
                sphere.Main.StartSize = new ParticleRange(0.1f, 0.2f);
                sphere.Main.StartColorMax = Color.Red;
                sphere.Shape.ShapeType = ParticleSystemShapeType.Sphere;
                sphere.Emission.RateOverTime = 25f;
                var cone = MakeSystem(playOnAwake: true, lifetime: 0.3f);
                cone.Main.StartLifetime = new ParticleRange(0.2f, 0.5f);
                cone.Shape.Radius = 0f;
                cone.Emission.RateOverTime = 25f;
                // 120 frames are 2 s, which covers the 1 s run and the longest lifetime of 0.6 s,
                // so the stop action falls inside the recorded frames.
                for (int frame = 0; frame < 120; frame++)
                {
                    ps.Transform.Position += new Vector3(0.1f, 0f, 0f);
                    Runtime.Tick();
                    float ages = 0f;
                    foreach (var system in new[] { ps, sphere, cone })
                    {
                        foreach (var p in system.Particles)
                        {
                            // Lifetimes are drawn at random, so the sum over all three systems
                            // changes if a run makes a different draw or drops a particle at
                            // another time. Positions are left out because they may differ when
                            // nothing is drawn.
                            ages += p.StartLifetime + p.Age;
                        }
                    }
                    // The trail flag must stay the last word of the line, because the checks below
                    // cut it off at the last space.
                    seen.Add($"{ps.ParticleCount} {ps.IsPlaying} {ps.GameObject.ActiveSelf} {ages:R} {(trail.PositionCount > 0)}");
                }
            }
            finally
            {
                // The switch is static and would carry over into later tests, so it is put back
                // even when a frame throws.
                Runtime.NothingDraws = false;
            }
            return seen;
        }
        var drawn = Run(false);
        var headless = Run(true);
        // This proves that the drawn run got as far as its stop action, with no particles, not
        // playing and the object inactive; otherwise the comparison could pass without covering
        // it.
        Assert.Contains(drawn, f => f.StartsWith("0 False False"));
        Assert.Equal(drawn.Select(f => f[..f.LastIndexOf(' ')]), headless.Select(f => f[..f.LastIndexOf(' ')]));
        Assert.Contains(drawn, f => f.EndsWith("True"));
        Assert.All(headless, f => Assert.EndsWith("False", f));
    }

    [Fact]
    public void Particles_DoNotDrawFromTheGameGenerator()
    {
        var ps = MakeSystem(playOnAwake: false, lifetime: 1f);
        long before = Random.Draws;
        ps.Emit(100);
        // A hundred emitted particles must not advance the game's random sequence, or effects
        // would change what the game draws next.
        Assert.Equal(before, Random.Draws);
    }

    [Fact]
    public void Texture2D_SetAndGetPixels_RowZeroAtBottom()
    {
        var tex = new Texture2D(4, 2);
        tex.SetPixel(3, 1, Color.Red);
        Assert.Equal(Color.Red, tex.GetPixel(3, 1));
        // Pixels run row by row from the bottom, so (3, 1) in a texture 4 wide is index 1 * 4 + 3
        // = 7.
        Assert.Equal(new Color32(255, 0, 0), tex.GetPixels32()[7]);
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.SetPixel(4, 0, Color.Red));
        var sprite = Sprite.Create(tex, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 100f, "Flag");
        // The native size is in pixels: the 100 pixels per unit do not scale it.
        Assert.Equal(new Vector2(2, 2), sprite.NativeSize);
        // The rectangle starts at 2 and is 4 wide, so it would end at 6 in a texture only 4 wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, new Rect(2, 0, 4, 2), Vector2.Zero));
    }

    [Fact]
    public void LineRenderer_PointsAndColours()
    {
        var line = new GameObject("Path").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitX, new Vector3(1, 0, 1) });
        Assert.Equal(3, line.PositionCount);
        // Lowering the count keeps the first points and drops the rest, so index 2 is now out of
        // range although it was set before.
        line.PositionCount = 2;
        Assert.Equal(Vector3.UnitX, line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(2));
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        Assert.Equal(Color.Red, line.StartColor);
        Assert.Equal(Color.Blue, line.EndColor);
        Assert.Equal(new Color(0.5f, 0f, 0.5f), line.EvaluateColor(0.5f));
        var g = line.ColorGradient;
        // Editing the gradient that the line hands out must not reach the line itself, so its
        // start colour stays red.
        g.ColorKeys = new[] { new GradientColorKey(Color.Green, 0f) };
        Assert.Equal(Color.Red, line.StartColor);
    }
}
