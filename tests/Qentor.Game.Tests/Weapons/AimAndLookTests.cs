/*
 * Follows the look controls from finger to camera. ScriptedInput feeds touches to InputController,
 * which turns them into a look vector; PlayerCameraController applies such a vector to the arms,
 * and auto aim turns the arms toward a found target while publishing a sensitivity factor. Fakes
 * replace the finder and the input where only one controller is under test. Input and screen size
 * are global, so a test sets them before it runs frames, and results are read after Runtime.Tick,
 * which advances 1/60 s.
 */
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Kit;
using static Qentor.Game.Tests.Weapons.WeaponFixture;

namespace Qentor.Game.Tests.Weapons;

public sealed class AimAndLookTests : GameTest
{
    private sealed class FakeFinder : ITargetFinderController
    {
        /// <summary>
        /// Starts with an empty handler, so Find can raise the event without a null check.
        /// </summary>
        public event Action<TargetData> OnChangeTarget = _ => { };

        public TargetData CurrentTarget { get; private set; } = new();

        public void Find(Character character)
        {
            // Set before the event is raised, so a listener that reads CurrentTarget sees the same
            // target it was handed.
            CurrentTarget = new TargetData { character = character, isFind = true };
            OnChangeTarget(CurrentTarget);
        }
    }

    private sealed class FakeInput : IInputController
    {
        public Vector2 RotateCamera { get; set; }

        public bool IsFingerOnScreen { get; set; }
    }

    /// <summary>
    /// Fixes the match state to playing and not out of play, so steering depends only on the
    /// weapon, the target, the settings and the finger.
    /// </summary>
    private sealed class Aim : AutoAimController
    {
        public IWeaponController? Weapon;

        protected override IWeaponController? ActiveWeapon => Weapon;

        protected override bool IsMatchPlaying => true;

        protected override bool IsOutOfPlay => false;
    }

    /// <summary>
    /// Builds arms at height 1 with the camera as their child, an armed user and one enemy whose
    /// centre is given. Find comes last, when both the controller and the sensitivity recorder are
    /// already listening.
    /// </summary>
    private static (Aim Aim, Transform Arms, FakeFinder Finder, FakeInput Input, List<float> Sens) AutoAim(Vector3 enemyCentre)
    {
        var arms = new GameObject("Arms").Transform;
        arms.Position = new Vector3(0f, 1f, 0f);
        var cam = new GameObject("ViewCamera");
        cam.Transform.SetParent(arms, false);
        var weapon = new GameObject("Weapon").AddComponent<WeaponController>();
        weapon.viewCamera = cam.AddComponent<Camera>();
        weapon.weaponInfo = new WeaponPreset();

        var enemy = new GameObject("Enemy");
        enemy.Transform.Position = enemyCentre;
        var character = enemy.AddComponent<Character>();
        character.CenterPoint = enemy.Transform;
        character.HeadColliderTransform = enemy.Transform;
        var box = enemy.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 1.8f, 0.8f);
        // The collider is off, yet the steering test still expects aiming to stop at this box.
        box.Enabled = false;
        character.AimCollider = box;

        var aim = new GameObject("User").AddComponent<Aim>();
        // Turn at most 30 degrees a second, not at all once on the box, and halve the look
        // sensitivity there.
        aim.aimSettings = new AutoAimSettings { PowerAutoAim = 30f, PowerModifierIn = 0f, SensModifierIn = 0.5f };
        aim.cameraParent = arms;
        aim.Weapon = weapon;
        var finder = new FakeFinder();
        var input = new FakeInput();
        aim.Attach(finder, input);
        var sens = new List<float>();
        aim.OnChangeSens += sens.Add;
        finder.Find(character);
        return (aim, arms, finder, input, sens);
    }

    [Fact]
    public void Steering_TurnsAtTheLimitedSpeed_AndStopsOnceTheCentreIsOnTheAimBox()
    {
        // 10 m ahead and 3 m to the side: about 16.7 degrees off.
        var (_, arms, _, _, sens) = AutoAim(new Vector3(3f, 1f, 10f));
        Runtime.Tick();
        // One frame at 30 degrees a second is half a degree. The view is still off the box, so the
        // sensitivity stays at 1.
        Assert.Equal(30f / 60f, VectorMath.Angle(Vector3.UnitZ, arms.Forward), 2);
        Assert.Equal(1f, sens[^1]);
        // A second allows about 30 degrees, well over the 16.7 needed, so running out of time
        // cannot be what stops the arms short of the centre.
        Runtime.TickSeconds(1.0);
        Assert.Equal(0.5f, sens[^1]);
        var settled = arms.Rotation;
        // Another half second could add 15 degrees if steering were still active.
        Runtime.TickSeconds(0.5);
        Assert.Equal(settled, arms.Rotation);
        // Still short of the centre: power 0 inside the box leaves the last few degrees to the user.
        Assert.True(VectorMath.Angle(new Vector3(3f, 0f, 10f), arms.Forward) > 0.5f);
    }

    [Fact]
    public void OnlyWithAFinger_AndNoFinger_NeitherSteersNorLowersTheSensitivity()
    {
        var (aim, arms, _, input, sens) = AutoAim(new Vector3(3f, 1f, 10f));
        aim.aimSettings.IsActiveOnlyFinger = true;
        Runtime.TickSeconds(0.5);
        // Half a second of steering would have turned the arms by up to 15 degrees, so identity
        // shows that none took place.
        Assert.Equal(Quaternion.Identity, arms.Rotation);
        Assert.All(sens, s => Assert.Equal(1f, s));
        // The target was found long before; the finger alone is what starts the steering, on the
        // very next frame.
        input.IsFingerOnScreen = true;
        Runtime.Tick();
        Assert.NotEqual(Quaternion.Identity, arms.Rotation);
    }

    [Fact]
    public void PortraitScreen_HundredPixelsRight_GivesAboutSeventyOneLookUnits()
    {
        var script = new ScriptedInput();
        Input.Backend = script;
        Screen.SetSize(1080, 1920);
        try
        {
            var input = new GameObject("Input").AddComponent<InputController>();
            script.FingerDown(1, new Vector2(500f, 900f));
            // The frame of the touch only starts the tracking, so the look vector is zero until
            // the finger moves.
            Runtime.Tick();
            Assert.True(input.IsFingerOnScreen);
            Assert.Equal(Vector2.Zero, input.RotateCamera);
            script.FingerMoveBy(1, new Vector2(100f, 0f));
            Runtime.Tick();
            // 100 pixels times 1920 / 1080 (1.78) times 0.4 is about 71.1.
            Assert.Equal(100f * 1920f / 1080f * 0.4f, input.RotateCamera.X, 2);
            // With the default sensitivity 0.02 that is a raw turn of about 1.42 degrees.
            Assert.Equal(1.42f, input.RotateCamera.X * 0.02f, 2);
        }
        finally
        {
            // The screen size outlives this test, so it is put back even when an assertion fails.
            Screen.SetSize(1280, 720);
        }
    }

    [Fact]
    public void LiftingTheTrackedFinger_ZeroesTheLook_ThenTheOtherFingerIsTrackedWithAZeroVector()
    {
        var script = new ScriptedInput();
        Input.Backend = script;
        var input = new GameObject("Input").AddComponent<InputController>();
        script.FingerDown(1, new Vector2(100f, 100f));
        Runtime.Tick();
        // The second finger lands while the first is tracked, and must not take over the look.
        script.FingerDown(2, new Vector2(600f, 300f));
        script.FingerMoveBy(1, new Vector2(50f, 0f));
        Runtime.Tick();
        Assert.NotEqual(Vector2.Zero, input.RotateCamera);
        script.FingerUp(1);
        // This movement happens in the frame of the lift and must not leak into the look vector.
        script.FingerMoveBy(2, new Vector2(30f, 0f));
        Runtime.Tick();
        Runtime.Tick();
        Assert.Equal(Vector2.Zero, input.RotateCamera);
        Assert.False(input.IsFingerOnScreen);
        // Only now is the second finger picked up. Its vector starts at zero, so the 30 pixels it
        // moved while untracked cause no jump of the camera.
        Runtime.Tick();
        Assert.True(input.IsFingerOnScreen);
        Assert.Equal(Vector2.Zero, input.RotateCamera);
        script.FingerMoveBy(2, new Vector2(10f, 0f));
        Runtime.Tick();
        Assert.True(input.RotateCamera.X > 0f);
    }

    [Theory]
    [InlineData(-120f, 90f, -90f, 90f, "Rotation restrictions should be between -90 and 90 degrees.")]
    [InlineData(30f, 10f, 10f, 30f, "maxVerticalAngle should be greater than minVerticalAngle.")]
    public void PitchLimits_AreCheckedOnce_WithAWarning(float min, float max, float expectedMin, float expectedMax, string warning)
    {
        var look = new GameObject("User").AddComponent<PlayerCameraController>();
        look.minVerticalAngle = min;
        look.maxVerticalAngle = max;
        // A limit outside the range is clamped, so -120 becomes -90. A reversed pair such as 30
        // and 10 is swapped rather than refused.
        look.ValidateRotationRestriction();
        Assert.Equal(expectedMin, look.minVerticalAngle);
        Assert.Equal(expectedMax, look.maxVerticalAngle);
        Assert.Contains(LogLines.Lines, l => l.Message == warning);
    }

    [Fact]
    public void SmoothRotation_ReachesAConstantStep_AndRecoversFromANaNRate()
    {
        var smooth = new PlayerCameraController.SmoothRotation(0f);
        float value = 0f;
        for (int i = 0; i < 60; i++)
        {
            Runtime.Tick();
            // A constant input has to settle on that same value, with neither a lag nor an
            // overshoot left after 60 frames.
            value = smooth.Update(2f, 0.05f);
        }
        Assert.Equal(2f, value, 2);
        // NaN spreads through arithmetic, so smoothing state left over from it could spoil later
        // results. Assigning a finite Current has to be enough to recover.
        smooth.Current = float.NaN;
        smooth.Current = 1f;
        Runtime.Tick();
        Assert.False(float.IsNaN(smooth.Update(1f, 0.05f)));
    }

    [Fact]
    public void LookStep_CannotCarryThePitchPastItsLimit()
    {
        var look = new GameObject("User").AddComponent<PlayerCameraController>();
        look.arms = new GameObject("Arms").Transform;
        look.cameraPreset = new CameraPreset { SensMulty = 1f, SpeedLerpCamera = 0f };
        look.minVerticalAngle = -30f;
        look.maxVerticalAngle = 30f;
        var input = new FakeInput();
        look.Bind(input, null);
        // A positive Y looks up, which lowers the pitch until it rests on the -30 limit.
        input.RotateCamera = new Vector2(0f, 20f);
        Runtime.TickSeconds(1.0);
        // Looking up is a negative Euler pitch: 330 degrees.
        Assert.Equal(330f, look.arms.EulerAngles.X, 1);
        // The same second in reverse crosses the full 60 degrees from -30 and must stop at +30,
        // which Euler angles report unchanged.
        input.RotateCamera = new Vector2(0f, -20f);
        Runtime.TickSeconds(1.0);
        Assert.Equal(30f, look.arms.EulerAngles.X, 1);
    }

    [Fact]
    public void ScreenInput_ButtonDown_IsTrueOnlyOnThePressFrame()
    {
        var script = new ScriptedInput();
        Input.Backend = script;
        var control = new GameObject("Screen").AddComponent<ScreenInput>();
        script.MoveMouseTo(new Vector2(10f, 10f));
        script.PressMouse();
        Runtime.Tick();
        Assert.True(control.GetButton(ButtonAction.GetButtonDown));
        Assert.True(control.GetButton(ButtonAction.GetButton));
        script.MoveMouseTo(new Vector2(25f, 14f));
        Runtime.Tick();
        Assert.False(control.GetButton(ButtonAction.GetButtonDown));
        // An axis is the pointer movement since the last frame, in pixels: 25 - 10 = 15 across and
        // 14 - 10 = 4 up.
        Assert.Equal(15f, control.GetAxis(control.horizontalInputName));
        Assert.Equal(4f, control.GetAxis(control.verticalInputName));
        script.ReleaseMouse();
        Runtime.Tick();
        Assert.True(control.GetButton(ButtonAction.GetButtonUp));
        Assert.Equal(0f, control.GetAxis(control.horizontalInputName));
        // The release, like the press, is reported for a single frame.
        Runtime.Tick();
        Assert.False(control.GetButton(ButtonAction.GetButtonUp));
    }
}
