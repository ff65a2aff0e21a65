namespace Qentor.Engine;

/// <summary>
/// How <see cref="NavMesh.Bake"/> builds the walkable grid. Every value must be positive and
/// finite; <see cref="Validate"/> names the first one that is not.
/// </summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Agents' radius: obstacles grow by it and floor edges shrink by it.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Agents' height: an obstacle whose underside is this far above the floor does not block.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Highest step an agent walks over: lower obstacles do not block, and neighbouring floor cells may differ by this much.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Side of one grid cell in world units.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Largest number of grid cells a bake may make; a larger floor is refused rather than eating memory.</summary>
    public int MaxCells { get; init; } = 4_000_000;

    /// <summary>Throws <see cref="ArgumentException"/> naming the first invalid value.</summary>
    public void Validate()
    {
        Check(AgentRadius, nameof(AgentRadius), allowZero: true);
        Check(AgentHeight, nameof(AgentHeight), allowZero: false);
        Check(StepHeight, nameof(StepHeight), allowZero: true);
        Check(CellSize, nameof(CellSize), allowZero: false);
        if (MaxCells <= 0)
        {
            throw new ArgumentException($"NavMeshBuildSettings.{nameof(MaxCells)} must be positive, got {MaxCells}.");
        }
    }

    private static void Check(float value, string name, bool allowZero)
    {
        if (!float.IsFinite(value) || value < 0f || (!allowZero && value == 0f))
        {
            throw new ArgumentException($"NavMeshBuildSettings.{name} must be {(allowZero ? "zero or positive" : "positive")} and finite, got {value}.");
        }
    }
}
