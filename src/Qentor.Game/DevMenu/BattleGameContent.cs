using DevMenu;
using Qentor.Game;
using Qentor.Kit;

namespace Qentor;

/// <summary>
/// The game's developer-menu page: switches and colours of the creative preset, the user's weapon, the
/// next level and the shooting-debug aid. Every control writes one preset value and then raises
/// <see cref="UAPreset.OnUpdateSettings"/>, so the HUD, materials and weapon follow at once.
/// </summary>
public sealed class BattleGameContent : BaseDevContent
{
    /// <summary>The level switch's first item: let the match pick a level at random.</summary>
    public const string RandomLevelName = "Случайный";

    /// <param name="settings">Source of the weapon list and its labels.</param>
    /// <param name="uaPreset">The preset the page reads and writes.</param>
    /// <param name="levels">The level templates in the order <see cref="UAPreset.SelectedLevel"/> indexes.</param>
    public BattleGameContent(GameSettings settings, UAPreset uaPreset, IEnumerable<Prefab> levels)
    {
        var weaponLabels = settings.WeaponsPrefabs.Select(w => w.UaLabel).ToArray();
        var levelNames = new[] { RandomLevelName }.Concat(levels.Select((_, i) => "Level " + i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();

        AddTumblerWidget("Интерфейс", uaPreset.IsUiEnable, v =>
        {
            uaPreset.IsUiEnable = v;
            uaPreset.RaiseUpdateSettings();
        });
        Flag("Статичный интерфейс", UiGroup.StaticUi);
        Flag("Имена и флаг врагов", UiGroup.BotInfo);
        Flag("Полоса хп у врагов", UiGroup.BotHp);
        Flag("Прицел", UiGroup.Aim);
        Flag("Прогрессбар прицела снайперки", UiGroup.AimProgress);
        Flag("Виньетка урона", UiGroup.DamageUi);
        Flag("Виньетка низкого хп", UiGroup.LowHpUi);
        Flag("Стрик", UiGroup.Streak);
        Flag("Сообщения", UiGroup.Messages);
        Flag("Чекпоинты", UiGroup.CheckPoints);

        AddSeparator("Цвета игроков");
        Colour("Цвет команды игрока", uaPreset.BlueTeamColor, c => uaPreset.BlueTeamColor = c);
        Colour("Цвет брони команды игрока", uaPreset.BlueTeamArmorColor, c => uaPreset.BlueTeamArmorColor = c);
        Colour("Цвет команды противника", uaPreset.RedTeamColor, c => uaPreset.RedTeamColor = c);
        Colour("Цвет брони команды противника", uaPreset.RedTeamArmorColor, c => uaPreset.RedTeamArmorColor = c);
        AddSeparator("Цвета пуль");
        Colour("Цвет пуль игрока", uaPreset.ColorBulletBlue, c => uaPreset.ColorBulletBlue = c);
        Colour("Цвет пуль противника", uaPreset.ColorBulletRed, c => uaPreset.ColorBulletRed = c);
        Colour("Цвет шлейфа пуль игрока", uaPreset.ColorTrailBlue, c => uaPreset.ColorTrailBlue = c);
        Colour("Цвет шлейфа пуль противника", uaPreset.ColorTrailRed, c => uaPreset.ColorTrailRed = c);
        AddSeparator("Цвета построек");
        Colour("Цвет построек игрока", uaPreset.BlueTeamBuildingColor, c => uaPreset.BlueTeamBuildingColor = c);
        Colour("Цвет построек противника", uaPreset.RedTeamBuildingColor, c => uaPreset.RedTeamBuildingColor = c);
        Colour("Цвет облаков", uaPreset.CloudColor, c => uaPreset.CloudColor = c);
        Colour("Цвет пола", uaPreset.GroundColor, c => uaPreset.GroundColor = c);

        AddTumblerWidget("Случ. оруж.?", uaPreset.IsRandomWeapon, v =>
        {
            uaPreset.IsRandomWeapon = v;
            uaPreset.RaiseUpdateSettings();
        });
        AddSwitchWidget("Оружие", weaponLabels, 0, (string label) =>
        {
            uaPreset.CurrentIndexWeapon = Array.IndexOf(weaponLabels, label);
            uaPreset.RaiseUpdateSettings();
        });
        AddSeparator("Время матча:");
        AddTumblerWidget("Бесконечно?", uaPreset.IsInfiniteTimeMatch, v =>
        {
            uaPreset.IsInfiniteTimeMatch = v;
            uaPreset.RaiseUpdateSettings();
        });
        AddSeparator("Выбор уровня:");
        AddSwitchWidget("Уровень", levelNames, 0, (string name) =>
        {
            uaPreset.SelectedLevel = Array.IndexOf(levelNames, name) - 1;
            uaPreset.RaiseUpdateSettings();
        });
        AddButtonWidget(string.Empty, "Загрузить уровень", () =>
        {
            uaPreset.RaiseUpdateSettings();
            SceneManager.LoadScene(Game.Content.GameScenes.Game);
        });

        ShootableWeapon.DebugShooting = uaPreset.DebugShooting;
        AddTumblerWidget("Отладка стрельбы", uaPreset.DebugShooting, v =>
        {
            uaPreset.DebugShooting = v;
            ShootableWeapon.DebugShooting = v;
            uaPreset.RaiseUpdateSettings();
        });

        void Flag(string label, UiGroup flag) => AddTumblerWidget(label, (uaPreset.UiGroups & flag) == flag, v => SetUiFlag(v, uaPreset, flag));

        void Colour(string label, Color current, Action<Color> write) => AddColorWidget(label, current, c =>
        {
            write(c);
            uaPreset.RaiseUpdateSettings();
        });
    }

    /// <summary>Raised with the panel's open state each time the developer menu opens or closes.</summary>
    public static event Action<bool>? OnDevContentEnabled;

    /// <summary>
    /// Builds the page from the shared settings and shows it in the current scene's developer menu,
    /// followed by the replay page (<see cref="ReplayDevContent"/>), which the menu appends after it.
    /// </summary>
    public static BattleGameContent ShowInMatch()
    {
        if (Resources.Load<Prefab>(DevCanvas.ResourcePath) is null)
        {
            DevCanvasTemplate.Register();
        }
        var page = new BattleGameContent(GameSettings.Instance, UAPreset.Instance, Levels.Instance.AllLevels);
        DevMenuManager.Initialize(page);
        DevMenuManager.Initialize(new ReplayDevContent());
        return page;
    }

    public override void DevCanvas_OnDevContentEnable(bool isShowing) => OnDevContentEnabled?.Invoke(isShowing);

    private static void SetUiFlag(bool value, UAPreset uaPreset, UiGroup flag)
    {
        uaPreset.UiGroups = value ? uaPreset.UiGroups | flag : uaPreset.UiGroups & ~flag;
        uaPreset.RaiseUpdateSettings();
    }
}

/// <summary>Freezes or resumes game time; for a scene control that wants it.</summary>
public sealed class UAManager : MonoBehaviour
{
    /// <summary>Time scale 0 when <paramref name="value"/>, else 1.</summary>
    public void SetTimeStopped(bool value) => Time.TimeScale = value ? 0f : 1f;
}
