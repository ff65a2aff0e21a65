using Qentor.Game.Characters;
using Qentor.Kit;

namespace Qentor.Game.Sound;

/// <summary>
/// A fighter's own sounds: its steps as it moves, the bots' rifle shots, its death and its return,
/// and for the user the thump of being hit. Placed at the fighter in the world; the user's own are
/// heard unplaced, as the listener is the user. Added to each fighter when the match starts.
/// </summary>
public sealed class CharacterSounds : MonoBehaviour
{
    /// <summary>Metres a second above which a fighter runs rather than walks.</summary>
    public const float RunSpeed = 3.6f;

    public const float WalkStride = 1.5f;
    public const float RunStride = 2f;

    // A move longer than this in one frame is a respawn or a warp, not a step.
    private const float MaxStepPerFrame = 1.5f;
    private const float HurtEverySeconds = 0.12f;
    private const float UserStepVolume = 0.45f;
    private const float BotStepVolume = 0.9f;

    private static readonly Vector3 Chest = new(0f, 1.2f, 0f);

    private Character character = null!;
    private ShootableWeapon? weapon;
    private SoundJitter jitter = null!;
    private Vector3 last;
    private bool lastStale;
    private float walked;
    private bool died;
    private float lastHurt = float.NegativeInfinity;

    private bool IsUser => character.Data.IsUserPlayer;

    protected override void Awake()
    {
        character = GetComponent<Character>()!;
        jitter = new SoundJitter(character.Name + "/" + character.Data.Name);
        last = Transform.Position;
        character.HealthChanged += OnHealthChanged;
        character.Die += OnDie;
        character.Revive += OnRevive;
        weapon = GetComponentInChildren<ShootableWeapon>(includeInactive: true);
        if (weapon is not null)
        {
            weapon.Fired += OnBotFired;
        }
    }

    protected override void OnDestroy()
    {
        character.HealthChanged -= OnHealthChanged;
        character.Die -= OnDie;
        character.Revive -= OnRevive;
        if (weapon is not null)
        {
            weapon.Fired -= OnBotFired;
        }
    }

    protected override void Update()
    {
        // Steps are only heard (their variation has a generator of its own): with nothing hearing
        // them they are not counted; the first heard frame starts counting afresh.
        if (Audio.NothingHeard)
        {
            lastStale = true;
            return;
        }
        var now = Transform.Position;
        if (lastStale)
        {
            lastStale = false;
            last = now;
            walked = 0f;
        }
        var moved = now - last;
        last = now;
        moved.Y = 0f;
        float step = moved.Length();
        float dt = Time.DeltaTime;
        if (character.IsDead || step > MaxStepPerFrame || dt <= 0f)
        {
            walked = 0f;
            return;
        }
        bool run = step / dt > RunSpeed;
        walked += step;
        float stride = run ? RunStride : WalkStride;
        if (walked < stride)
        {
            return;
        }
        walked -= stride;
        var clip = run ? Clips.StepRun : Clips.StepWalk;
        float pitch = jitter.Around1(0.08f);
        if (IsUser)
        {
            Audio.PlayClip(clip, UserStepVolume * jitter.Around1(0.15f), VolumeGroup.Effects, pitch);
        }
        else
        {
            Audio.PlayClipAtPoint(clip, now, BotStepVolume * jitter.Around1(0.15f), VolumeGroup.Effects, pitch);
        }
    }

    private void OnBotFired(int projectiles)
    {
        var muzzle = weapon!.firePoint != null ? weapon.firePoint!.Position : Transform.Position + Chest;
        Audio.PlayClipAtPoint(Clips.BotShot, muzzle, 1f, VolumeGroup.Effects, jitter.Around1(0.03f));
    }

    private void OnHealthChanged(DamageInfo? info)
    {
        if (info is null || info.Damage <= 0)
        {
            return;
        }
        if (info.IsCritical && info.AttackerCharacter is { } attacker && attacker.Data.IsUserPlayer && !IsUser)
        {
            MatchSounds.Current?.HeadCrit();
        }
        if (IsUser && Time.GameTime - lastHurt >= HurtEverySeconds)
        {
            lastHurt = Time.GameTime;
            Audio.PlayClip(Clips.Hurt, 1f, VolumeGroup.Effects, jitter.Around1(0.05f));
        }
    }

    private void OnDie(DamageInfo info, bool head)
    {
        died = true;
        if (IsUser)
        {
            Audio.PlayClip(Clips.Death, 1f, VolumeGroup.Effects);
        }
        else
        {
            Audio.PlayClipAtPoint(Clips.Death, Transform.Position + Chest, 1f, VolumeGroup.Effects, jitter.Around1(0.06f));
        }
    }

    // The first appearance at the match's start is silent; a return after a death is heard.
    private void OnRevive()
    {
        if (!died)
        {
            return;
        }
        died = false;
        last = Transform.Position;
        if (IsUser)
        {
            Audio.PlayClip(Clips.Respawn, 1f, VolumeGroup.Effects);
        }
        else
        {
            Audio.PlayClipAtPoint(Clips.Respawn, Transform.Position + Chest, 1f, VolumeGroup.Effects);
        }
    }
}
