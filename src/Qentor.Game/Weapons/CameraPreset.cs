using Qentor.Engine;

namespace Qentor;

/// <summary>Base look sensitivity and smoothing of the user's camera.</summary>
public sealed class CameraPreset : ScriptableObject
{
    /// <summary>The options-panel heading while the look controller lives.</summary>
    public const string OptionsCategory = "Camera Settings";

    [SerializeField] private float sensMulty = 0.02f;
    [SerializeField] private float speedLerpCamera = 0.05f;

    /// <summary>Degrees of turn per look unit.</summary>
    [Category(OptionsCategory)]
    [DisplayName("Send Multipler")]
    public float SensMulty { get => sensMulty; set => sensMulty = value; }

    /// <summary>Smoothing time of the look, in seconds.</summary>
    [Category(OptionsCategory)]
    [DisplayName("Speed Lerp Camera")]
    public float SpeedLerpCamera { get => speedLerpCamera; set => speedLerpCamera = value; }

    protected override IEnumerable<string> Validate()
    {
        if (!(sensMulty > 0f) || float.IsInfinity(sensMulty))
        {
            yield return $"sensMulty is {sensMulty}: the look sensitivity must be above 0.";
        }
        if (!(speedLerpCamera >= 0f) || float.IsInfinity(speedLerpCamera))
        {
            yield return $"speedLerpCamera is {speedLerpCamera}: a smoothing time must be 0 or more seconds.";
        }
    }
}
