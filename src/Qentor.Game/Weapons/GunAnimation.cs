namespace Qentor;

/// <summary>
/// The animator controllers of the user's weapons, built once in code. The gun's controller has
/// two layers: "Base Layer" plays the one-shot actions the gun asks for by name (recoil, reloads,
/// inspect, knife and grenade moves, taking the weapon out) on the <see cref="KickPath"/>
/// transform; "Pose" holds the looping stance picked by the "Holster", "Run", "Aim" and "Walk"
/// flags on the <see cref="PosePath"/> transform above it, so both add up. The view camera's
/// controller holds "Idle" and the four death falls.
/// </summary>
public static class GunAnimation
{
    public const string PosePath = "Sway/Pose";
    public const string KickPath = "Sway/Pose/Kick";
    /// <summary>The weapon as the eye sees it, under the kick: the model, arms, magazine, flash and casing spawn.</summary>
    public const string ViewName = "View";
    public const string MagazinePath = KickPath + "/" + ViewName + "/" + Game.Models.SoldierModel.MagazineName;
    public const string IdleState = "Idle";
    public const string TakeOutState = "Take Out";
    public const string ShowTrigger = "Show";
    public const string PoseLayer = "Pose";

    private const float Blend = 0.15f;

    private static AnimatorController? gun;
    private static AnimatorController? camera;

    /// <summary>The shared controller of every gun; its clips move <see cref="PosePath"/> and <see cref="KickPath"/>.</summary>
    public static AnimatorController Gun => gun ??= BuildGun();

    /// <summary>The shared controller of every view camera; its clips move the camera's own transform.</summary>
    public static AnimatorController ViewCamera => camera ??= BuildCamera();

    // Zero at both ends with one smooth hump between: a kick that settles back.
    private static float Hump(float t) => MathF.Sin(MathF.PI * Mathf.Clamp01(t));

    // Up quickly, held, and back: a pose kept through the middle of an action (the reload's tilt).
    private static float Hold(float t) => t < 0.15f ? Hump(t / 0.3f) : t > 0.85f ? Hump((1f - t) / 0.3f) : 1f;

    // A sharp rise at the start and a slower fall: recoil.
    private static float Recoil(float t) => t < 0.15f ? t / 0.15f : 1f - (t - 0.15f) / 0.85f * (2f - (t - 0.15f) / 0.85f);

    private static AnimationClip Clip(string name, string path, Func<float, Vector3> position, Func<float, Vector3> rotation)
        => new AnimationClip(name)
            .AddTrack(path, AnimatedProperty.Position, t => position(t))
            .AddTrack(path, AnimatedProperty.Rotation, t => rotation(t));

    private static AnimatorController BuildGun()
    {
        var c = new AnimatorController("Gun");
        c.AddBool(AutomaticGunScriptLPFP.AimParam);
        c.AddBool(AutomaticGunScriptLPFP.HolsterParam);
        c.AddBool(AutomaticGunScriptLPFP.WalkParam);
        c.AddBool(AutomaticGunScriptLPFP.RunParam);
        c.AddTrigger(AutomaticGunScriptLPFP.InspectTrigger);
        c.AddTrigger(ShowTrigger);

        var actions = c.BaseLayer;
        var idle = actions.AddState(IdleState, 1f, loop: true);
        AddAction(actions, idle, AutomaticGunScriptLPFP.FireState, 0.14f,
            t => new Vector3(0f, 0.01f * Recoil(t), -0.05f * Recoil(t)), t => new Vector3(-6f * Recoil(t), 0f, 0f));
        AddAction(actions, idle, AutomaticGunScriptLPFP.AimFireState, 0.12f,
            t => new Vector3(0f, 0f, -0.025f * Recoil(t)), t => new Vector3(-2.5f * Recoil(t), 0f, 0f));
        // Reloads lift the gun and cant it, muzzle up, so the magazine well faces the eye, clear of the crosshair.
        AddAction(actions, idle, AutomaticGunScriptLPFP.ReloadOutOfAmmoState, 1.5f,
            t => new Vector3(-0.01f * Hold(t), 0.11f * Hold(t), 0f), t => new Vector3(-12f * Hold(t), 8f * Hold(t), 42f * Hold(t)), MagazineOutAndIn);
        AddAction(actions, idle, AutomaticGunScriptLPFP.ReloadAmmoLeftState, 1.1f,
            t => new Vector3(-0.01f * Hold(t), 0.1f * Hold(t), 0f), t => new Vector3(-11f * Hold(t), 8f * Hold(t), 40f * Hold(t)), MagazineOutAndIn);
        var inspect = AddAction(actions, idle, AutomaticGunScriptLPFP.InspectState, 2.2f,
            t => new Vector3(-0.06f * Hump(t), 0.03f * Hump(t), 0f), t => new Vector3(-8f * Hump(t), 35f * Hump(t * 2f), 40f * Hump(t)));
        AddAction(actions, idle, AutomaticGunScriptLPFP.KnifeAttack1State, 0.6f,
            t => new Vector3(-0.05f * Hump(t), 0f, 0.12f * Hump(t)), t => new Vector3(0f, -20f * Hump(t), 0f));
        AddAction(actions, idle, AutomaticGunScriptLPFP.KnifeAttack2State, 0.7f,
            t => new Vector3(0.04f * Hump(t), 0.05f * Hump(t), 0.1f * Hump(t)), t => new Vector3(-15f * Hump(t), 15f * Hump(t), 0f));
        AddAction(actions, idle, AutomaticGunScriptLPFP.GrenadeThrowState, 0.9f,
            t => new Vector3(0f, -0.3f * Hump(t), -0.05f * Hump(t)), t => new Vector3(40f * Hump(t), 0f, 0f));
        var takeOut = AddAction(actions, idle, TakeOutState, 0.35f,
            t => new Vector3(0f, -0.25f * (1f - t) * (1f - t), 0f), t => new Vector3(35f * (1f - t) * (1f - t), 0f, 0f));
        actions.AddAnyStateTransition(inspect).When(AutomaticGunScriptLPFP.InspectTrigger).CanTransitionToSelf = false;
        actions.AddAnyStateTransition(takeOut).When(ShowTrigger);

        var poses = c.AddLayer(PoseLayer);
        poses.DefaultWeight = 1f;
        var states = new (AnimatorState State, Action<AnimatorStateTransition> Wanted)[]
        {
            (PoseState(poses, IdleState, 3f, t => new Vector3(0f, 0.004f * MathF.Sin(2f * MathF.PI * t), 0f), _ => Vector3.Zero),
                tr => tr.WhenNot(AutomaticGunScriptLPFP.HolsterParam).WhenNot(AutomaticGunScriptLPFP.RunParam).WhenNot(AutomaticGunScriptLPFP.AimParam).WhenNot(AutomaticGunScriptLPFP.WalkParam)),
            (PoseState(poses, AutomaticGunScriptLPFP.WalkParam, 0.6f,
                t => new Vector3(0.012f * MathF.Sin(2f * MathF.PI * t), -0.01f * MathF.Abs(MathF.Sin(2f * MathF.PI * t)), 0f),
                t => new Vector3(0f, 0f, 1.5f * MathF.Sin(2f * MathF.PI * t))),
                tr => tr.WhenNot(AutomaticGunScriptLPFP.HolsterParam).WhenNot(AutomaticGunScriptLPFP.RunParam).WhenNot(AutomaticGunScriptLPFP.AimParam).When(AutomaticGunScriptLPFP.WalkParam)),
            (PoseState(poses, AutomaticGunScriptLPFP.AimParam, 1f, _ => new Vector3(-0.14f, 0.04f, -0.02f), _ => Vector3.Zero),
                tr => tr.WhenNot(AutomaticGunScriptLPFP.HolsterParam).WhenNot(AutomaticGunScriptLPFP.RunParam).When(AutomaticGunScriptLPFP.AimParam)),
            (PoseState(poses, AutomaticGunScriptLPFP.RunParam, 0.45f,
                t => new Vector3(0.03f * MathF.Sin(2f * MathF.PI * t), -0.04f - 0.02f * MathF.Abs(MathF.Sin(2f * MathF.PI * t)), 0f),
                _ => new Vector3(10f, -25f, 0f)),
                tr => tr.WhenNot(AutomaticGunScriptLPFP.HolsterParam).When(AutomaticGunScriptLPFP.RunParam)),
            (PoseState(poses, AutomaticGunScriptLPFP.HolsterParam, 1f, _ => new Vector3(0.02f, -0.22f, -0.05f), _ => new Vector3(40f, -10f, 0f)),
                tr => tr.When(AutomaticGunScriptLPFP.HolsterParam)),
        };
        foreach (var (from, _) in states)
        {
            foreach (var (to, wanted) in states)
            {
                if (from != to)
                {
                    wanted(from.AddTransition(to).WithDuration(Blend));
                }
            }
        }
        c.Validate();
        return c;
    }

    // The magazine drops out below the view while the gun tilts, a fresh one rises into the well and is pushed home.
    private static void MagazineOutAndIn(AnimationClip clip)
    {
        const float Away = -0.3f;
        static float Smooth(float t) => t * t * (3f - 2f * t);
        clip.AddTrack(MagazinePath, AnimatedProperty.Position, t =>
        {
            float y = t switch
            {
                < 0.12f => 0f,
                < 0.32f => Away * MathF.Pow((t - 0.12f) / 0.2f, 2f),
                < 0.55f => Away,
                < 0.78f => Mathf.Lerp(Away, -0.015f, Smooth((t - 0.55f) / 0.23f)),
                < 0.86f => Mathf.Lerp(-0.015f, 0f, (t - 0.78f) / 0.08f),
                _ => 0f,
            };
            return new Vector3(0f, y, y * 0.15f);
        });
        clip.AddTrack(MagazinePath, AnimatedProperty.Rotation, t => new Vector3(t is > 0.12f and < 0.78f ? 15f * Hump((t - 0.12f) / 0.66f) : 0f, 0f, 0f));
    }

    private static AnimatorState AddAction(AnimatorControllerLayer layer, AnimatorState idle, string name, float length,
        Func<float, Vector3> position, Func<float, Vector3> rotation, Action<AnimationClip>? more = null)
    {
        var clip = Clip(name, KickPath, position, rotation);
        more?.Invoke(clip);
        var state = layer.AddState(name, length, motion: clip);
        state.AddExitTransition(idle, 0.05f);
        return state;
    }

    private static AnimatorState PoseState(AnimatorControllerLayer layer, string name, float length,
        Func<float, Vector3> position, Func<float, Vector3> rotation)
        => layer.AddState(name, length, loop: true, motion: Clip(PoseLayer + " " + name, PosePath, position, rotation));

    private static AnimatorController BuildCamera()
    {
        var c = new AnimatorController("ViewCamera");
        var layer = c.BaseLayer;
        layer.AddState(IdleState, 1f, loop: true);
        // Falls and tilts of the eye to the ground; each holds its last pose until "Idle" plays again.
        static float Ease(float t) => 1f - (1f - t) * (1f - t);
        var falls = new (Func<float, Vector3> Position, Func<float, Vector3> Rotation)[]
        {
            (t => new Vector3(0f, -1.05f * Ease(t), 0f), t => new Vector3(10f * Ease(t), 0f, 75f * Ease(t))),
            (t => new Vector3(0f, -1.0f * Ease(t), -0.3f * Ease(t)), t => new Vector3(-70f * Ease(t), 0f, 8f * Ease(t))),
            (t => new Vector3(0f, -1.05f * Ease(t), 0f), t => new Vector3(5f * Ease(t), 20f * Ease(t), -80f * Ease(t))),
            (t => new Vector3(0f, -0.95f * Ease(t), 0.35f * Ease(t)), t => new Vector3(60f * Ease(t), 0f, 0f)),
        };
        for (int i = 0; i < falls.Length; i++)
        {
            string name = "Camera_death_" + (i + 1);
            layer.AddState(name, 0.9f, motion: Clip(name, "", falls[i].Position, falls[i].Rotation));
        }
        c.Validate();
        return c;
    }
}
