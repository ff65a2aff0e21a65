using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game;

/// <summary>
/// The game's global tuning, stored as "GameSettings". Values are read at the moment of use, so a
/// change made during play acts at once. Materials, sprites and templates are resource names,
/// resolved when asked for.
/// </summary>
public sealed class GameSettings : ScriptableSingleton<GameSettings>
{
    private const string Asset = nameof(GameSettings);

    [SerializeField] internal float gameTimer = 90f;
    [SerializeField] internal float takeCheckPointTime = 7f;
    [SerializeField] internal int maxHealth = 100;
    [SerializeField] internal int lowHealth = 20;
    [SerializeField] internal float playerStandHeight = 1.3f;
    [SerializeField] internal float playerCrouchHeight = 0.4f;
    [SerializeField] internal float playerCrouchSpeed = 4f;
    [SerializeField] internal bool uiScaleEnabled = true;
    [SerializeField] internal float uiScaleFactor = 1.1f;
    [SerializeField] internal AnimationCurve? uiScaleCurve;
    [SerializeField] internal string redBlueCheckPointMaterial = string.Empty;
    [SerializeField] internal string blueCheckPointMaterial = string.Empty;
    [SerializeField] internal string redCheckPointMaterial = string.Empty;
    [SerializeField] internal string blueTeamMaterial = string.Empty;
    [SerializeField] internal string redTeamMaterial = string.Empty;
    [SerializeField] internal string blueTeamArmorMaterial = string.Empty;
    [SerializeField] internal string redTeamArmorMaterial = string.Empty;
    [SerializeField] internal string cloudMaterial = string.Empty;
    [SerializeField] internal string botPrefab = string.Empty;
    [SerializeField] internal string playerPrefab = string.Empty;
    [SerializeField] internal float moveSpeed;
    [SerializeField] internal float botMoveSpeedMultiplier = 1f;
    [SerializeField] internal float gettingDamageTime = 0.25f;
    [SerializeField] internal float enemyHealthBarTime = 0.5f;
    [SerializeField] internal float damageArcFadeOutTime = 0.5f;
    [SerializeField] internal float lastPointMessageTime = 1.3f;
    [SerializeField] internal float streakShowTime = 0.25f;
    [SerializeField] internal float streakAnimationSpeedKoef = 0.5f;
    [SerializeField] internal int buttonsHideDelayMs = 250;
    [SerializeField] internal float obstacleAlpha = 0.5f;
    [SerializeField] internal float gameCameraFOV = 60f;
    [SerializeField] internal float playerRespawnTime = 2.3f;
    [SerializeField] internal List<string> flags = new();
    [SerializeField] internal List<string> botNames = new();
    [SerializeField] internal List<string> deathAnimations = new() { "Camera_death_1", "Camera_death_2", "Camera_death_3", "Camera_death_4" };
    [SerializeField] internal List<WeaponPrefabData> weaponsPrefabs = new();
    [SerializeField] internal string playerDummyPrefab = string.Empty;
    [SerializeField] internal string mvpDummyPrefab = string.Empty;
    [SerializeField] internal float moveButtonTargetScale = 1.3f;
    [SerializeField] internal float moveButtonScaleUpTime = 0.5f;
    [SerializeField] internal float moveButtonScaleDownTime = 0.25f;

    /// <summary>Length of a match, at millisecond resolution.</summary>
    public TimeSpan GameTimer => Durations.FromSeconds(gameTimer);

    /// <summary>Time a lone enemy must stand on a checkpoint to capture it, at millisecond resolution.</summary>
    public TimeSpan TakeCheckPointTime => Durations.FromSeconds(takeCheckPointTime);

    public int MaxHealth => maxHealth;

    /// <summary>The HUD shows its low-health view below this.</summary>
    public int LowHealth => lowHealth;

    public float PlayerStandHeight => playerStandHeight;

    public float PlayerCrouchHeight => playerCrouchHeight;

    public float PlayerCrouchSpeed => playerCrouchSpeed;

    public bool UiScaleEnabled => uiScaleEnabled;

    public float UiScaleFactor => uiScaleFactor;

    public AnimationCurve? UiScaleCurve => uiScaleCurve;

    /// <summary>Two-colour fill material of capturable checkpoints (a material resource).</summary>
    public Material? RedBlueCheckPointMaterial => AssetRefs.Resolve<Material>(redBlueCheckPointMaterial, Asset, nameof(redBlueCheckPointMaterial));

    public Material? BlueTeamMaterial => AssetRefs.Resolve<Material>(blueTeamMaterial, Asset, nameof(blueTeamMaterial));

    public Material? RedTeamMaterial => AssetRefs.Resolve<Material>(redTeamMaterial, Asset, nameof(redTeamMaterial));

    public Material? CloudMaterial => AssetRefs.Resolve<Material>(cloudMaterial, Asset, nameof(cloudMaterial));

    /// <summary>Template of every bot (its root carries the character).</summary>
    public Prefab? BotPrefab => AssetRefs.Resolve<Prefab>(botPrefab, Asset, nameof(botPrefab));

    /// <summary>Template of the user's character.</summary>
    public Prefab? PlayerPrefab => AssetRefs.Resolve<Prefab>(playerPrefab, Asset, nameof(playerPrefab));

    /// <summary>Movement speed of the user's character.</summary>
    public float MoveSpeed => moveSpeed;

    /// <summary>Speed value given to each bot on its first frame.</summary>
    public float BotMoveSpeedMultiplier => botMoveSpeedMultiplier;

    public float GettingDamageTime => gettingDamageTime;

    public float EnemyHealthBarTime => enemyHealthBarTime;

    public float DamageArcFadeOutTime => damageArcFadeOutTime;

    public float LastPointMessageTime => lastPointMessageTime;

    public float StreakShowTime => streakShowTime;

    public float StreakAnimationSpeedKoef => streakAnimationSpeedKoef;

    public int ButtonsHideDelayMs => buttonsHideDelayMs;

    public float ObstacleAlpha => obstacleAlpha;

    /// <summary>Field of view set on the weapon camera at every weapon change, in degrees.</summary>
    public float GameCameraFov => gameCameraFOV;

    public float PlayerRespawnTime => playerRespawnTime;

    /// <summary>The user's weapons, in the order of their weapon index.</summary>
    public List<WeaponPrefabData> WeaponsPrefabs => weaponsPrefabs;

    /// <summary>Display figure of the user in the lobby and of the second and third players on the result stands.</summary>
    public Prefab? PlayerDummyPrefab => AssetRefs.Resolve<Prefab>(playerDummyPrefab, Asset, nameof(playerDummyPrefab));

    /// <summary>Display figure of the best player on the first result stand.</summary>
    public Prefab? MvpDummyPrefab => AssetRefs.Resolve<Prefab>(mvpDummyPrefab, Asset, nameof(mvpDummyPrefab));

    public float MoveButtonTargetScale => moveButtonTargetScale;

    public float MoveButtonScaleUpTime => moveButtonScaleUpTime;

    public float MoveButtonScaleDownTime => moveButtonScaleDownTime;

    /// <summary>The sprite of the first flag with exactly this name, or null.</summary>
    public Sprite? GetFlagSprite(string name)
    {
        foreach (var flag in flags)
        {
            if (string.Equals(flag, name, StringComparison.Ordinal))
            {
                return AssetRefs.Resolve<Sprite>(flag, Asset, nameof(flags));
            }
        }
        return null;
    }

    /// <summary>A uniformly chosen flag name (a country value).</summary>
    public string? GetRandomFlagName() => flags.RandomObject();

    /// <summary>
    /// Shuffles the bot-name pool in place, then returns its first <paramref name="count"/> names
    /// (the whole pool when it is shorter). The pool keeps its new order.
    /// </summary>
    public string[] GetRandomNames(int count)
    {
        botNames.Shuffle();
        return botNames.Take(Math.Max(0, count)).ToArray();
    }

    /// <summary>A uniformly chosen death camera animation name.</summary>
    public string? GetDeathAnimation() => deathAnimations.RandomObject();

    /// <summary>Body material of the team; null for <see cref="TeamType.Unknown"/>.</summary>
    public Material? GetTeamMaterial(TeamType team) => PickByTeam(team, redTeamMaterial, blueTeamMaterial, nameof(redTeamMaterial), nameof(blueTeamMaterial));

    /// <summary>Armour material of the team; null for <see cref="TeamType.Unknown"/>.</summary>
    public Material? GetTeamArmorMaterial(TeamType team) => PickByTeam(team, redTeamArmorMaterial, blueTeamArmorMaterial, nameof(redTeamArmorMaterial), nameof(blueTeamArmorMaterial));

    /// <summary>Checkpoint and spawn-zone material of the team; null for <see cref="TeamType.Unknown"/>.</summary>
    public Material? GetChekpoinMaterial(TeamType team) => PickByTeam(team, redCheckPointMaterial, blueCheckPointMaterial, nameof(redCheckPointMaterial), nameof(blueCheckPointMaterial));

    /// <summary>The icon of the first weapon entry of that type, or null.</summary>
    public Sprite? GetWeaponSprite(WeaponType type) => weaponsPrefabs.FirstOrDefault(w => w.type == type)?.Icon;

    // A duration counts 100-ns ticks and the level report whole seconds in an int: beyond this neither holds.
    internal const float MaxDurationSeconds = int.MaxValue;
    private const float MaxBodyHeight = 10f;

    // What a designer most likely means by a match; outside it the game plays on, with a warning.
    private const float ShortMatch = 10f;
    private const float LongMatch = 3600f;

    protected override IEnumerable<string> Validate()
    {
        foreach (var (name, value) in new[] { (nameof(gameTimer), gameTimer), (nameof(takeCheckPointTime), takeCheckPointTime) })
        {
            if (!(MathF.Abs(value) <= MaxDurationSeconds))
            {
                yield return $"{name} is {value}: a duration holds at most {int.MaxValue} seconds (about 68 years) either side of 0.";
            }
        }
        if (maxHealth <= 0)
        {
            yield return "maxHealth: expected a positive whole number.";
        }
        foreach (var (name, value) in new[]
        {
            (nameof(playerRespawnTime), playerRespawnTime),
            (nameof(moveSpeed), moveSpeed),
            (nameof(botMoveSpeedMultiplier), botMoveSpeedMultiplier),
        })
        {
            // A navigation agent throws on a negative speed; a negative respawn wait stays refused with them, as before.
            if (!(value >= 0f))
            {
                yield return $"{name} is {value}: expected 0 or more.";
            }
        }
        foreach (var (name, value) in new[] { (nameof(playerStandHeight), playerStandHeight), (nameof(playerCrouchHeight), playerCrouchHeight) })
        {
            if (!(value >= 0f && value <= MaxBodyHeight))
            {
                yield return $"{name} is {value}: expected 0 to {MaxBodyHeight}.";
            }
        }
        if (flags.Count == 0)
        {
            yield return "flags: expected at least one flag sprite name (characters draw their country from it).";
        }
        if (botNames.Count == 0)
        {
            yield return "botNames: expected at least one name per spawn point of the largest level.";
        }
        if (deathAnimations.Count == 0)
        {
            yield return "deathAnimations: expected at least one camera animation name.";
        }
    }

    protected override IEnumerable<(string Path, string Text)> Warnings()
    {
        if (gameTimer <= 0f)
        {
            yield return ("$.gameTimer", $"a match of {gameTimer} s ends on its first frame.");
        }
        else if (gameTimer < ShortMatch)
        {
            yield return ("$.gameTimer", $"a match of {gameTimer} s is under {ShortMatch} s: hardly time to reach a checkpoint.");
        }
        else if (gameTimer > LongMatch)
        {
            yield return ("$.gameTimer", $"a match of {gameTimer} s is over an hour.");
        }
        var capture = TakeCheckPointTime;
        if (capture == TimeSpan.Zero)
        {
            yield return ("$.takeCheckPointTime", $"{takeCheckPointTime} s is under half a millisecond, so it counts as 0: a capture never runs and no checkpoint can ever be captured.");
        }
        else if (capture < TimeSpan.Zero)
        {
            yield return ("$.takeCheckPointTime", $"{takeCheckPointTime} s is negative: a capture completes on the frame after it starts.");
        }
    }

    private static Material? PickByTeam(TeamType team, string red, string blue, string redField, string blueField) => team switch
    {
        TeamType.Unknown => null,
        TeamType.Red => AssetRefs.Resolve<Material>(red, Asset, redField),
        TeamType.Blue => AssetRefs.Resolve<Material>(blue, Asset, blueField),
        _ => throw new ArgumentOutOfRangeException(nameof(team), team, null),
    };
}
