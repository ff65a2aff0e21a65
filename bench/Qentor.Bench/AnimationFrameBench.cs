using BenchmarkDotNet.Attributes;
using Qentor.Engine;

namespace Qentor.Bench;

/// <summary>
/// One frame with 100 animators (a looping state posing a child, crossing loops and exit-time
/// transitions) or 100 endless tweens, against an empty frame. The allocation column must read the
/// same as the empty frame's: animators and tweens allocate nothing per frame once running.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AnimationFrameBench
{
    private const int Count = 100;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => Reset();

    [GlobalSetup(Target = nameof(AnimatorFrame))]
    public void SetupAnimators()
    {
        Reset();
        var recoil = new AnimationClip("Fire")
            .AddTrack("Model", AnimatedProperty.Position, t => new System.Numerics.Vector3(0, 0, -0.05f * (1 - t)))
            .AddTrack("Model", AnimatedProperty.Rotation, t => new System.Numerics.Vector3(-4f * (1 - t), 0, 0));
        var c = new AnimatorController("Gun");
        c.AddBool("Walk");
        var idle = c.BaseLayer.AddState("Idle", 1f, loop: true);
        var fire = c.BaseLayer.AddState("Fire", 0.25f, motion: recoil);
        idle.AddTransition(fire).WithExitTime(0.5f);
        fire.AddExitTransition(idle, 0.05f);
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("gun " + i);
            new GameObject("Model").Transform.SetParent(go.Transform, false);
            go.AddComponent<Animator>().RuntimeAnimatorController = c;
        }
        Warm();
    }

    [GlobalSetup(Target = nameof(TweenFrame))]
    public void SetupTweens()
    {
        Reset();
        for (int i = 0; i < Count; i++)
        {
            var t = new GameObject("label " + i).Transform;
            t.ScaleTo(1.3f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        }
        Warm();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => Runtime.Tick();

    [Benchmark]
    public void AnimatorFrame() => Runtime.Tick();

    [Benchmark]
    public void TweenFrame() => Runtime.Tick();

    private static void Reset() => Runtime.Reset(new FixedStepClock(1.0 / 60.0));

    private static void Warm()
    {
        for (int i = 0; i < 600; i++)
        {
            Runtime.Tick();
        }
    }
}
