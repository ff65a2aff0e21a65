using Qentor.Common;
using Qentor.Engine;

namespace Qentor;

/// <summary>How the user's bullets shrink over their flight; one for the game, loaded from "BulletPreset".</summary>
public sealed class BulletPreset : ScriptableSingleton<BulletPreset>
{
    /// <summary>The options-panel heading of the three scale values while a match runs.</summary>
    public const string OptionsCategory = "Bullet Settings";

    [SerializeField] private AnimationCurve animationCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    [SerializeField] private float minScale = 0.1f;
    [SerializeField] private float maxScale = 1f;
    [SerializeField] private float maxDistance = 100f;

    /// <summary>Maps flight progress in [0, 1] to the blend between <see cref="MinScale"/> and <see cref="MaxScale"/>.</summary>
    public AnimationCurve AnimationCurve => animationCurve;

    [Category(OptionsCategory)]
    public float MinScale { get => minScale; set => minScale = value; }

    [Category(OptionsCategory)]
    public float MaxScale { get => maxScale; set => maxScale = value; }

    /// <summary>Longest flight, in world units, over which the scale animation is spread.</summary>
    [Category(OptionsCategory)]
    public float MaxDistance { get => maxDistance; set => maxDistance = value; }

    /// <summary>
    /// The uniform scale of a bullet at flight <paramref name="progress"/>. Progress and the curve's
    /// value are both clamped into [0, 1], so the scale never leaves the span of the two scales.
    /// </summary>
    public float GetScale(float progress)
        => Mathf.Lerp(minScale, maxScale, animationCurve.Evaluate(Mathf.Clamp01(progress)));

    protected override IEnumerable<string> Validate()
    {
        if (animationCurve is null || animationCurve.Keys.Count == 0)
        {
            yield return "animationCurve is missing or has no keys.";
        }
        if (!(minScale >= 0f) || float.IsInfinity(minScale))
        {
            yield return $"minScale is {minScale}: it must be 0 or more.";
        }
        if (!(maxScale >= 0f) || float.IsInfinity(maxScale))
        {
            yield return $"maxScale is {maxScale}: it must be 0 or more.";
        }
        if (!(maxDistance > 0f) || float.IsInfinity(maxDistance))
        {
            yield return $"maxDistance is {maxDistance}: it must be above 0.";
        }
    }
}
