using Qentor.Engine;

namespace Qentor;

/// <summary>Timings and tints of the user's crosshair display.</summary>
public sealed class CrosshairPreset : ScriptableObject
{
    /// <summary>The options-panel heading of the four times while the crosshair display lives.</summary>
    public const string OptionsCategory = "Crosshair";

    [SerializeField] private float timeShowCrosshair = 0.4f;
    [SerializeField] private float timeHideCrosshair = 0.1f;
    [SerializeField] private float timeShowShootSprite = 0.1f;
    [SerializeField] private float timeHideShootSprite = 0.25f;
    [SerializeField] private Color defaultColor = Color.White;
    [SerializeField] private Color onEnemyColor = Color.Red;

    /// <summary>Fade-in time of the crosshair, in seconds.</summary>
    [Category(OptionsCategory)]
    public float TimeShowCrosshair { get => timeShowCrosshair; set => timeShowCrosshair = value; }

    /// <summary>Fade-out time of the crosshair, in seconds.</summary>
    [Category(OptionsCategory)]
    public float TimeHideCrosshair { get => timeHideCrosshair; set => timeHideCrosshair = value; }

    /// <summary>Fade-in time of the hit marker, in seconds.</summary>
    [Category(OptionsCategory)]
    public float TimeShowShootSprite { get => timeShowShootSprite; set => timeShowShootSprite = value; }

    /// <summary>Fade-out time of the hit marker, in seconds.</summary>
    [Category(OptionsCategory)]
    public float TimeHideShootSprite { get => timeHideShootSprite; set => timeHideShootSprite = value; }

    /// <summary>Tint of the arms.</summary>
    public Color DefaultColor => defaultColor;

    /// <summary>Tint while the screen-centre ray rests on an enemy.</summary>
    public Color OnEnemyColor => onEnemyColor;

    protected override IEnumerable<string> Validate()
    {
        foreach (var (name, value) in new[]
        {
            (nameof(timeShowCrosshair), timeShowCrosshair),
            (nameof(timeHideCrosshair), timeHideCrosshair),
            (nameof(timeShowShootSprite), timeShowShootSprite),
            (nameof(timeHideShootSprite), timeHideShootSprite),
        })
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                yield return $"{name} is {value}: a duration must be 0 or more seconds.";
            }
        }
    }
}
