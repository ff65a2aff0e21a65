namespace Qentor.Engine.Internal;

/// <summary>
/// One run's physics: the world (made on first use), its settings, and the fixed-step clock that
/// pays for each frame's scaled time in whole steps.
/// </summary>
internal sealed class PhysicsService : IEngineService
{
    // A long stall is not caught up step by step: past this the remainder is dropped.
    private const int MaxStepsPerFrame = 8;

    private PhysicsWorld? world;
    private Vector3 gravity = PhysicsWorld.DefaultGravity;
    private double accumulator;

    public PhysicsWorld World => world ??= new PhysicsWorld(gravity);

    /// <summary>The world if one was made this run; removals never make one.</summary>
    public PhysicsWorld? ExistingWorld => world;

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (world is not null)
            {
                world.Gravity = value;
            }
        }
    }

    public bool QueriesHitTriggers { get; set; }

    public void Run()
    {
        accumulator += Time.DeltaTime;
        float fixedStep = Time.FixedDeltaTime;
        int steps = 0;
        while (accumulator >= fixedStep - 1e-9 && steps < MaxStepsPerFrame)
        {
            accumulator -= fixedStep;
            world?.Step(fixedStep);
            steps++;
        }
        if (steps == MaxStepsPerFrame)
        {
            accumulator = 0;
        }
    }

    public void Reset()
    {
        world?.Dispose();
        world = null;
    }
}
