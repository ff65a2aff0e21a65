using Qentor.Engine;

namespace Qentor;

/// <summary>How strongly the user's aim is steered onto a captured target.</summary>
public sealed class AutoAimSettings : ScriptableObject
{
    /// <summary>The options-panel heading while the auto-aim lives.</summary>
    public const string OptionsCategory = "Auto aim settings";

    [SerializeField] private bool isActiveOnlyFinger;
    [SerializeField] private float powerAutoAim = 5f;
    [SerializeField] private float powerModifierIn;
    [SerializeField] private float sensModifierIn = 1f;

    /// <summary>Steer only while a finger is on the screen.</summary>
    [Category(OptionsCategory)]
    public bool IsActiveOnlyFinger { get => isActiveOnlyFinger; set => isActiveOnlyFinger = value; }

    /// <summary>Steering speed in degrees per second.</summary>
    [Category(OptionsCategory)]
    public float PowerAutoAim { get => powerAutoAim; set => powerAutoAim = value; }

    /// <summary>Factor on the steering speed while the screen centre is inside the target's aim box.</summary>
    [Category(OptionsCategory)]
    public float PowerModifierIn { get => powerModifierIn; set => powerModifierIn = value; }

    /// <summary>Look-sensitivity factor while the screen centre is inside the target's aim box.</summary>
    [Category(OptionsCategory)]
    public float SensModifierIn { get => sensModifierIn; set => sensModifierIn = value; }

    protected override IEnumerable<string> Validate()
    {
        foreach (var (name, value) in new[]
        {
            (nameof(powerAutoAim), powerAutoAim),
            (nameof(powerModifierIn), powerModifierIn),
            (nameof(sensModifierIn), sensModifierIn),
        })
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                yield return $"{name} is {value}: it must be 0 or more.";
            }
        }
    }
}
