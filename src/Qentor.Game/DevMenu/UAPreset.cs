using System.Runtime.CompilerServices;
using Qentor.Common;
using Qentor.Engine;

namespace Qentor;

/// <summary>
/// The creative preset: what a person recording promotional video changes in a running match
/// (visible HUD groups, team and world colours, the user's weapon, the next level, endless time).
/// Lives in memory only; the battle page writes it and then calls <see cref="RaiseUpdateSettings"/>
/// once, and readers that follow changes re-read their properties in their
/// <see cref="OnUpdateSettings"/> handler.
/// </summary>
public sealed class UAPreset : ScriptableSingleton<UAPreset>
{
    /// <summary>The <see cref="SelectedLevel"/> that lets the match pick its level at random.</summary>
    public const int NoLevelSelectedFromUA = -1;

    private static Action? doNothing;

    // The level choice is a hand-over to the next match of this run, so a fresh run starts from
    // the asset's own value rather than from what an earlier run picked.
    private readonly RuntimeLocal<StrongBox<int>> selectedPerRun;

    [SerializeField] private bool isUIEnable = true;
    [SerializeField] private UiGroup uiGroups = UiGroup.All;
    [SerializeField] private Color colorBulletBlue = Color.White;
    [SerializeField] private Color colorBulletRed = Color.White;
    [SerializeField] private Color colorTrailBlue = Color.White;
    [SerializeField] private Color colorTrailRed = Color.White;
    [SerializeField] private Color blueTeamColor = Color.White;
    [SerializeField] private Color redTeamColor = Color.White;
    [SerializeField] private Color blueTeamArmorColor = Color.White;
    [SerializeField] private Color redTeamArmorColor = Color.White;
    [SerializeField] private Color blueTeamBuildingColor = Color.White;
    [SerializeField] private Color redTeamBuildingColor = Color.White;
    [SerializeField] private Color cloudColor = Color.White;
    [SerializeField] private Color groundColor = Color.White;
    [SerializeField] private bool isRandomWeapon = true;
    [SerializeField] private int currentIndexWeapon;
    [SerializeField] private int selectedLevel = NoLevelSelectedFromUA;
    [SerializeField] private bool debugShooting;
    [SerializeField] private bool isInfiniteTimeMatch;

    public UAPreset()
    {
        // One shared do-nothing handler keeps the list non-empty, so raising it needs no check.
        OnUpdateSettings = doNothing ??= () => { };
        selectedPerRun = new(() => new StrongBox<int>(selectedLevel));
    }

    /// <summary>
    /// Raised by <see cref="RaiseUpdateSettings"/> after a writer has changed one or more
    /// properties. Subscribers add their handler when created or started and remove the same
    /// handler when destroyed.
    /// </summary>
    public event Action OnUpdateSettings;

    /// <summary>Master switch: false hides every element that follows the preset.</summary>
    public bool IsUiEnable { get => isUIEnable; set => isUIEnable = value; }

    /// <summary>The HUD groups that are shown.</summary>
    public UiGroup UiGroups { get => uiGroups; set => uiGroups = value; }

    public Color ColorBulletBlue { get => colorBulletBlue; set => colorBulletBlue = value; }

    public Color ColorBulletRed { get => colorBulletRed; set => colorBulletRed = value; }

    public Color ColorTrailBlue { get => colorTrailBlue; set => colorTrailBlue = value; }

    public Color ColorTrailRed { get => colorTrailRed; set => colorTrailRed = value; }

    public Color BlueTeamColor { get => blueTeamColor; set => blueTeamColor = value; }

    public Color RedTeamColor { get => redTeamColor; set => redTeamColor = value; }

    public Color BlueTeamArmorColor { get => blueTeamArmorColor; set => blueTeamArmorColor = value; }

    public Color RedTeamArmorColor { get => redTeamArmorColor; set => redTeamArmorColor = value; }

    public Color BlueTeamBuildingColor { get => blueTeamBuildingColor; set => blueTeamBuildingColor = value; }

    public Color RedTeamBuildingColor { get => redTeamBuildingColor; set => redTeamBuildingColor = value; }

    public Color CloudColor { get => cloudColor; set => cloudColor = value; }

    public Color GroundColor { get => groundColor; set => groundColor = value; }

    /// <summary>The user's weapon is drawn at random on spawn and respawn.</summary>
    public bool IsRandomWeapon { get => isRandomWeapon; set => isRandomWeapon = value; }

    /// <summary>Index into the game settings' weapon list used when the weapon is not random; the weapon switch clamps it.</summary>
    public int CurrentIndexWeapon { get => currentIndexWeapon; set => currentIndexWeapon = value; }

    /// <summary>Index of the level for the next match, or <see cref="NoLevelSelectedFromUA"/>; the match resets it after use.</summary>
    public int SelectedLevel { get => selectedPerRun.Value.Value; set => selectedPerRun.Value.Value = value; }

    public bool DebugShooting { get => debugShooting; set => debugShooting = value; }

    /// <summary>While true the match timer does not run.</summary>
    public bool IsInfiniteTimeMatch { get => isInfiniteTimeMatch; set => isInfiniteTimeMatch = value; }

    /// <summary>Tells every subscriber that properties changed; harmless with no subscriber.</summary>
    public void RaiseUpdateSettings() => OnUpdateSettings?.Invoke();

    /// <summary>
    /// The visibility rule of a HUD element tagged with <paramref name="elementGroups"/>: shown while
    /// the master switch is on and every one of its groups is on. An untagged element
    /// (<see cref="UiGroup.None"/>) follows the master switch alone.
    /// </summary>
    public bool IsShown(UiGroup elementGroups) => isUIEnable && (uiGroups & elementGroups) == elementGroups;

    protected override IEnumerable<string> Validate()
    {
        if (selectedLevel < NoLevelSelectedFromUA)
        {
            yield return $"selectedLevel is {selectedLevel}: use -1 for a random level or the index of a level.";
        }
    }
}
