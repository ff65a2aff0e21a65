using Qentor.Common;
using Qentor.Data;
using Qentor.Game.Characters;
using Qentor.Messages.Game;

namespace Qentor.Game.Runs;

/// <summary>
/// Plays the user's character the way a person would, through the same doors a person uses: it
/// taps checkpoints (the checkpoint buttons' <see cref="CharacterController.MoveTo"/> on a free
/// spot), drags a finger through the engine's scripted input to look roughly toward enemies,
/// leaving the fine aim to the auto-aim, and on a held spot keeps the finger down, lifting it now
/// and then to duck. Its choices come from its own generator, seeded, so a seeded match plays the
/// same way every time. Call <see cref="BeforeFrame"/> before each frame.
/// </summary>
public sealed class UserAutopilot : IDisposable
{
    private const int LookFinger = 0;
    private const float ThinkMin = 0.6f, ThinkMax = 2.2f;
    private const float HoldMin = 2.5f, HoldMax = 7f;
    private const float LiftMin = 0.4f, LiftMax = 1.4f;
    private const float DefendSeconds = 2.5f;
    private const float LookGain = 0.3f;
    private const float MaxDragPixels = 60f;
    private const float NoisePixels = 2.5f;
    private const float SightRange = 45f;
    private const float EdgeMargin = 40f;
    private const float ReactionMin = 0.6f, ReactionMax = 1.2f;
    private const float AimErrorMetres = 1.2f;
    private const float AimErrorEvery = 0.8f;

    private readonly System.Random random;
    private readonly ScriptedInput input = new();
    private bool fingerDown;
    private Vector2 fingerPosition;
    private float nextThink;
    private float fingerSwitchAt;
    private float lastAttackedAt = float.NegativeInfinity;
    private Character? lastAttacker;
    private List<CheckPoint>? checkpoints;
    private Character? watched;
    private float reactAt;
    private Vector3 aimError;
    private float aimErrorUntil;
    private readonly List<(float Angle, int Index, float Distance)> inSight = new();

    public UserAutopilot(int seed)
    {
        random = new System.Random(seed);
        Input.Backend = input;
        MessagesSystem.AddListener<PlayerAttacked>(OnPlayerAttacked);
    }

    /// <summary>The scripted input the autopilot plays through.</summary>
    public ScriptedInput ScriptedInput => input;

    /// <summary>Checkpoint taps made so far.</summary>
    public int Taps { get; private set; }

    public void Dispose()
    {
        MessagesSystem.RemoveListener<PlayerAttacked>(OnPlayerAttacked);
        if (ReferenceEquals(Input.Backend, input))
        {
            Input.Backend = null;
        }
    }

    private float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    private void OnPlayerAttacked(object? sender, PlayerAttacked message)
    {
        lastAttackedAt = Time.GameTime;
        lastAttacker = message.DamageInfo.AttackerCharacter;
    }

    /// <summary>Decides this frame's taps and finger moves; they reach the game in the next frame's input phase.</summary>
    public void BeforeFrame()
    {
        if (!GameController.IsAvailable)
        {
            return;
        }
        var game = GameController.Instance;
        var user = game.Player;
        if (!game.IsPlay || user == null || user!.Controller is not PlayerController controller)
        {
            Lift();
            return;
        }
        if (controller.CurrentState == CharacterController.State.Die)
        {
            Lift();
            return;
        }
        float now = Time.GameTime;
        if (now >= nextThink)
        {
            nextThink = now + Range(ThinkMin, ThinkMax);
            ChooseCheckpoint(game, user, controller);
        }
        DriveFinger(controller, now);
        if (fingerDown)
        {
            Look(game, user, controller);
        }
    }

    private void ChooseCheckpoint(GameController game, Character user, PlayerController controller)
    {
        if (!controller.CanMoveToPoint || controller.Move.IsMove)
        {
            return;
        }
        checkpoints ??= game.Level.GetCapturableCheckpoints();
        var held = controller.Point?.Owner;
        bool attacked = Time.GameTime - lastAttackedAt < DefendSeconds;
        if (held != null && controller.CurrentState == CharacterController.State.HoldingPoint)
        {
            // Stay while taking the point, while it needs defending, or while under fire.
            if (held.CurrentTeam != user.Team || attacked || held.RequireToBeDeffendedBy(user.Team))
            {
                return;
            }
        }
        CheckPoint? best = null;
        float bestDistance = float.PositiveInfinity;
        var position = user.Transform.Position;
        foreach (var checkpoint in checkpoints)
        {
            if (checkpoint == null || checkpoint == held || checkpoint.CurrentTeam == user.Team || checkpoint.GetFreeTeamPoint(user) is null)
            {
                continue;
            }
            float d = Vector3.Distance(position, checkpoint.Transform.Position);
            if (d < bestDistance)
            {
                best = checkpoint;
                bestDistance = d;
            }
        }
        if (best == null)
        {
            if (controller.CurrentState == CharacterController.State.HoldingPoint)
            {
                return;
            }
            // Nothing to take: go and stand on one of our own points.
            foreach (var checkpoint in checkpoints)
            {
                if (checkpoint != null && checkpoint.GetFreeTeamPoint(user) is not null)
                {
                    float d = Vector3.Distance(position, checkpoint.Transform.Position) + Range(0f, 10f);
                    if (d < bestDistance)
                    {
                        best = checkpoint;
                        bestDistance = d;
                    }
                }
            }
        }
        if (best?.GetFreeTeamPoint(user) is { } spot)
        {
            controller.MoveTo(spot);
            Taps++;
        }
    }

    private void DriveFinger(PlayerController controller, float now)
    {
        if (now < fingerSwitchAt)
        {
            return;
        }
        if (fingerDown && controller.CurrentState == CharacterController.State.HoldingPoint)
        {
            Lift();
            fingerSwitchAt = now + Range(LiftMin, LiftMax);
            return;
        }
        if (!fingerDown)
        {
            fingerPosition = new Vector2(Range(0.35f, 0.65f) * Screen.Width, Range(0.35f, 0.65f) * Screen.Height);
            input.FingerDown(LookFinger, fingerPosition);
            fingerDown = true;
        }
        fingerSwitchAt = now + Range(HoldMin, HoldMax);
    }

    private void Lift()
    {
        if (fingerDown)
        {
            input.FingerUp(LookFinger);
            fingerDown = false;
        }
    }

    private void Look(GameController game, Character user, PlayerController controller)
    {
        var camera = controller.WeaponController.CurrentWeapon?.ViewCamera;
        if (camera == null)
        {
            return;
        }
        var eye = camera!.Transform.Position;
        var forward = camera.Transform.Forward;
        var target = PickTarget(game, eye, forward, out var who);
        if (target is null)
        {
            return;
        }
        float now = Time.GameTime;
        if (who != watched)
        {
            // A person needs a moment to notice a new enemy before the finger moves.
            watched = who;
            reactAt = now + Range(ReactionMin, ReactionMax);
        }
        if (now < reactAt)
        {
            return;
        }
        if (now >= aimErrorUntil)
        {
            aimErrorUntil = now + AimErrorEvery;
            aimError = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f)) * AimErrorMetres;
        }
        var to = target.Value + aimError - eye;
        float yawError = SignedYaw(forward, to);
        float pitchError = Elevation(to) - Elevation(forward);
        float degreesPerPixel = DegreesPerPixel();
        var drag = new Vector2(yawError, pitchError) * (LookGain / degreesPerPixel);
        drag += new Vector2(Range(-NoisePixels, NoisePixels), Range(-NoisePixels, NoisePixels));
        if (drag.Length() > MaxDragPixels)
        {
            drag = Vector2.Normalize(drag) * MaxDragPixels;
        }
        var next = fingerPosition + drag;
        if (next.X < EdgeMargin || next.X > Screen.Width - EdgeMargin || next.Y < EdgeMargin || next.Y > Screen.Height - EdgeMargin)
        {
            // Out of room on the glass: lift and put the finger down again nearer the middle next time.
            Lift();
            fingerSwitchAt = Time.GameTime + Range(0.05f, 0.15f);
            return;
        }
        fingerPosition = next;
        input.FingerMoveTo(LookFinger, fingerPosition);
    }

    // The enemy nearest the crosshair among those in sight; else whoever shot last; else the nearest enemy.
    private Vector3? PickTarget(GameController game, Vector3 eye, Vector3 forward, out Character? who)
    {
        who = null;
        Character? best = null;
        float bestAngle = float.PositiveInfinity;
        Character? nearest = null;
        float nearestDistance = float.PositiveInfinity;
        var enemies = game.RedTeam;
        inSight.Clear();
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy == null || enemy.IsDead)
            {
                continue;
            }
            var p = enemy.CenterPoint.Position;
            float d = Vector3.Distance(eye, p);
            if (d < nearestDistance)
            {
                nearest = enemy;
                nearestDistance = d;
            }
            if (d <= SightRange)
            {
                inSight.Add((VectorMath.Angle(forward, p - eye), i, d));
            }
        }
        // Nearest the crosshair first, ties in list order: the first one in view is the one wanted,
        // and a line-of-sight cast is spent only until it is found.
        inSight.Sort(static (a, b) => a.Angle != b.Angle ? a.Angle.CompareTo(b.Angle) : a.Index.CompareTo(b.Index));
        foreach (var (angle, index, distance) in inSight)
        {
            if (enemies[index].IsVisible(eye, distance))
            {
                best = enemies[index];
                bestAngle = angle;
                break;
            }
        }
        if (best == null && lastAttacker != null && !lastAttacker!.IsDead && Time.GameTime - lastAttackedAt < DefendSeconds)
        {
            best = lastAttacker;
        }
        best ??= nearest;
        if (best == null)
        {
            return null;
        }
        who = best;
        var point = best!.CenterPoint.Position;
        return best == nearest && bestAngle == float.PositiveInfinity ? new Vector3(point.X, eye.Y, point.Z) : point;
    }

    private static float DegreesPerPixel()
    {
        var look = PresetLibrary.Get<CameraPreset>(nameof(CameraPreset));
        float units = InputController.Instance is InputController input ? input.targetWidth / Screen.Width * input.pixelMultipler : 0.6f;
        return Math.Max(1e-4f, units * look.SensMulty);
    }

    private static float SignedYaw(Vector3 from, Vector3 to)
    {
        from.Y = 0f;
        to.Y = 0f;
        if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f)
        {
            return 0f;
        }
        float cross = from.Z * to.X - from.X * to.Z;
        return MathF.Atan2(cross, Vector3.Dot(from, to)) * Mathf.Rad2Deg;
    }

    private static float Elevation(Vector3 v)
    {
        float length = v.Length();
        return length < 1e-6f ? 0f : MathF.Asin(Math.Clamp(v.Y / length, -1f, 1f)) * Mathf.Rad2Deg;
    }
}
