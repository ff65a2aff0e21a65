using Qentor.Engine;

namespace Qentor;

/// <summary>
/// How one weapon's crosshair breathes, stored inside its <see cref="WeaponPreset"/>. The radius
/// is the distance of the four arms from the centre, in interface units.
/// </summary>
public sealed class CrosshairSettings
{
    [SerializeField] private float stressSpeed = 100f;
    [SerializeField] private float restSpeed = 30f;
    [SerializeField] private float maxRadius = 40f;
    [SerializeField] private float minRadius = 20f;
    [SerializeField] private float shotPunch = 3f;

    /// <summary>Units per second at which the radius opens toward its target after a shot.</summary>
    public float StressSpeed { get => stressSpeed; set => stressSpeed = value; }

    /// <summary>Units per second at which the radius closes back to <see cref="MinRadius"/>.</summary>
    public float RestSpeed { get => restSpeed; set => restSpeed = value; }

    public float MaxRadius { get => maxRadius; set => maxRadius = value; }

    /// <summary>The resting radius.</summary>
    public float MinRadius { get => minRadius; set => minRadius = value; }

    /// <summary>Radius added by one shot; the target is clamped into [<see cref="MinRadius"/>, <see cref="MaxRadius"/>].</summary>
    public float ShotPunch { get => shotPunch; set => shotPunch = value; }

    /// <summary>Problems with the stored values, each naming its field under <paramref name="prefix"/>.</summary>
    internal IEnumerable<string> Validate(string prefix)
    {
        foreach (var (name, value) in new[]
        {
            (nameof(stressSpeed), stressSpeed),
            (nameof(restSpeed), restSpeed),
            (nameof(maxRadius), maxRadius),
            (nameof(minRadius), minRadius),
            (nameof(shotPunch), shotPunch),
        })
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                yield return $"{prefix}{name} is {value}: it must be 0 or more.";
            }
        }
        if (minRadius > maxRadius)
        {
            yield return $"{prefix}minRadius ({minRadius}) is above {prefix}maxRadius ({maxRadius}).";
        }
    }
}
