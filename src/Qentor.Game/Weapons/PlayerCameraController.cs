using Qentor.Game.Characters;

namespace Qentor;

/// <summary>
/// Turns the look input into yaw and pitch of the first-person arms, which carry the gun camera
/// and the weapons: each frame's turn step is smoothed, the pitch kept inside its limits, and the
/// step scaled by the camera preset's sensitivity, the weapon's aiming factor and the auto-aim's
/// on-target factor. Runs after the ordinary frame updates.
/// </summary>
public class PlayerCameraController : MonoBehaviour, ICharacterInit
{
    private const float AngleLimit = 90f;
    private const float LimitMargin = 0.01f;

    public CameraPreset cameraPreset = null!;
    public Transform arms = null!;
    public Vector3 armPosition;
    public float minVerticalAngle = -AngleLimit;
    public float maxVerticalAngle = AngleLimit;
    public float aimSensModifier = 1f;

    private SmoothRotation? _rotationX;
    private SmoothRotation? _rotationY;
    private IInputController? inputController;
    private IAutoAimController? aimController;
    private PlayerWeaponController? weaponController;

    /// <summary>Critically damped smoothing of one per-frame turn step, in degrees.</summary>
    public sealed class SmoothRotation
    {
        private float _current;
        private float _currentVelocity;

        public SmoothRotation(float startAngle) => _current = startAngle;

        public float Current
        {
            get => _current;
            set => _current = value;
        }

        /// <summary>Moves the smoothed value toward <paramref name="target"/> the shorter way round and returns it.</summary>
        public float Update(float target, float smoothTime)
        {
            if (float.IsNaN(_currentVelocity))
            {
                _currentVelocity = 0f;
            }
            target = _current + Mathf.DeltaAngle(_current, target);
            _current = Mathf.SmoothDamp(_current, target, ref _currentVelocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);
            return _current;
        }
    }

    public void Init(PlayerController playeController)
        => Bind(InputController.Instance, playeController.WeaponController);

    /// <summary>The set-up of <see cref="Init"/> with the look input and weapons given; called once.</summary>
    public void Bind(IInputController? input, PlayerWeaponController? weapons)
    {
        weaponController = weapons;
        inputController = input;
        _rotationX = new SmoothRotation(RawYawStep);
        _rotationY = new SmoothRotation(RawPitchStep);
        arms.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        ValidateRotationRestriction();
        aimController = GetComponent<IAutoAimController>();
        if (aimController is not null)
        {
            aimController.OnChangeSens += OnChangeSens;
        }
        DebugOptions.Register(cameraPreset, CameraPreset.OptionsCategory);
    }

    protected override void OnDestroy()
    {
        if (aimController is not null)
        {
            aimController.OnChangeSens -= OnChangeSens;
        }
        DebugOptions.Unregister(cameraPreset);
    }

    private void OnChangeSens(float value) => aimSensModifier = value;

    private float WeaponFactor => weaponController?.CurrentWeapon is { IsAimActive: true } weapon ? weapon.Preset.AimSensModifier : 1f;

    private Vector2 Look => inputController?.RotateCamera ?? Vector2.Zero;

    /// <summary>This frame's yaw step before smoothing, in degrees.</summary>
    public float RawYawStep => Look.X * cameraPreset.SensMulty * aimSensModifier * WeaponFactor * PlayerLookOptions.Sensitivity;

    /// <summary>This frame's pitch step before smoothing, in degrees.</summary>
    public float RawPitchStep => Look.Y * cameraPreset.SensMulty * aimSensModifier * WeaponFactor * PlayerLookOptions.Sensitivity
        * (PlayerLookOptions.InvertY ? -1f : 1f);

    protected override void LateUpdate()
    {
        if (_rotationX is null || _rotationY is null)
        {
            return;
        }
        arms.Position = Transform.Position + Transform.TransformVector(armPosition);
        float a = _rotationX.Update(RawYawStep, cameraPreset.SpeedLerpCamera);
        float b = RestrictVerticalRotation(_rotationY.Update(RawPitchStep, cameraPreset.SpeedLerpCamera));
        _rotationY.Current = b;
        var rotation = arms.Rotation;
        var worldUpInArms = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(rotation));
        arms.Rotation = rotation * QuaternionMath.AngleAxis(a, worldUpInArms) * QuaternionMath.AngleAxis(b, -Vector3.UnitX);
    }

    // The step turns about the left axis, so it lowers the Euler pitch e by itself: keeping the
    // step within [e + min, e + max] keeps the upward look angle -e within [min, max].
    private float RestrictVerticalRotation(float y)
    {
        float e = arms.EulerAngles.X;
        if (e > 180f)
        {
            e -= 360f;
        }
        return Math.Clamp(y, e + minVerticalAngle + LimitMargin, e + maxVerticalAngle - LimitMargin);
    }

    internal void ValidateRotationRestriction()
    {
        minVerticalAngle = ClampRestriction(minVerticalAngle);
        maxVerticalAngle = ClampRestriction(maxVerticalAngle);
        if (maxVerticalAngle < minVerticalAngle)
        {
            Log.Warning("maxVerticalAngle should be greater than minVerticalAngle.");
            (minVerticalAngle, maxVerticalAngle) = (maxVerticalAngle, minVerticalAngle);
        }
    }

    private static float ClampRestriction(float angle)
    {
        if (angle < -AngleLimit || angle > AngleLimit)
        {
            Log.Warning($"Rotation restrictions should be between {-AngleLimit} and {AngleLimit} degrees.");
            return Math.Clamp(angle, -AngleLimit, AngleLimit);
        }
        return angle;
    }
}
