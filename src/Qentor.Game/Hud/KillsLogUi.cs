using System.Collections;
using Qentor.Common;
using Qentor.Data;
using Qentor.Messages.Game;
using static Qentor.Ui.HudParts;

namespace Qentor.Ui;

/// <summary>
/// The feed of the last few kills. It fades in when a kill arrives, stays up for a while, then fades
/// out; a kill while it is up is shown by another full hold after the current one.
/// </summary>
public class KillsLogUi : MonoBehaviour
{
    public Prefab<KillsLogEntryUi> prefabEntry = null!;
    public Transform container = null!;
    public int length = 4;
    public float timeToShow = 0.3f;
    public float timeToVisibility = 3f;
    public CanvasGroup group = null!;
    public Color colorRedTeam = new(1f, 0f, 0f, 1f);
    public Color colorBlueTeam = new(0f, 0f, 1f, 1f);
    public Color colorPlayerTeam = new(0f, 1f, 0f, 1f);
    public bool showTrigger;

    private float hold;
    private float fade;

    protected override void Awake()
    {
        MessagesSystem.AddListener<CharacterIsKilled>(OnKilled);
        StartCoroutine(Visibility());
    }

    protected override void OnDestroy() => MessagesSystem.RemoveListener<CharacterIsKilled>(OnKilled);

    /// <summary>The interface colour of a team: white for none.</summary>
    public Color TeamColorOf(TeamType team) => team switch
    {
        TeamType.Red => colorRedTeam,
        TeamType.Blue => colorBlueTeam,
        _ => Color.White,
    };

    private void OnKilled(object? sender, CharacterIsKilled msg)
    {
        var killer = msg.Killer;
        var victim = msg.Victim;
        // A death with no killing character still gets a line, with an empty white killer.
        string killerName = killer is null ? string.Empty : ShownName(killer.Data);
        var weapon = killer is null || killer.Controller is null ? WeaponType.None : killer.Controller.Weapon;
        var killerTeam = killer?.Team ?? TeamType.Unknown;
        var killerColor = killer is not null && killer.Data.IsUserPlayer ? colorPlayerTeam : TeamColorOf(killerTeam);
        var entry = prefabEntry.Instantiate(container);
        entry.Transform.SetAsLastSibling();
        entry.Init(killerName, killerColor, ShownName(victim.Data), TeamColorOf(victim.Team), weapon, TeamColorOf(killerTeam));
        if (container.ChildCount > length)
        {
            // Destruction waits for the end of the frame: take the line out of the container now so the count holds at once.
            var oldest = container.GetChild(0).GameObject;
            oldest.Transform.SetParent(null, false);
            Destroy(oldest);
        }
        showTrigger = true;
    }

    /// <summary>A fighter's name as the feed shows it: a user who left the lobby's name empty still reads as someone.</summary>
    public static string ShownName(CharacterData data)
        => data.IsUserPlayer && string.IsNullOrWhiteSpace(data.Name) ? Qentor.Game.Runs.MatchRunner.DefaultUserName : data.Name ?? string.Empty;

    private IEnumerator Visibility()
    {
        while (true)
        {
            float dt = Time.DeltaTime;
            if (showTrigger && hold == 0f)
            {
                fade = MoveTowards(fade, timeToShow, dt);
                group.Alpha = fade / timeToShow;
                if (fade >= timeToShow)
                {
                    fade = 0f;
                    hold = timeToVisibility;
                    showTrigger = false;
                }
            }
            else if (hold > 0f)
            {
                hold = MoveTowards(hold, 0f, dt);
                if (hold == 0f)
                {
                    fade = timeToShow;
                }
            }
            else
            {
                fade = MoveTowards(fade, 0f, dt);
                group.Alpha = fade / timeToShow;
            }
            yield return null;
        }
    }

    private static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    // The feed in the top left corner: four lines of killer, weapon icon and victim, in reference units.
    private const int Lines = 4;
    private const float Width = 360f, LineHeight = 44f, Gap = 6f, FontSize = 26f, NameWidth = 136f;
    private const float NameInset = 10f;
    private const float LineCornerRadius = 10f;
    private static readonly Vector2 WeaponIconSize = new(56f, 28f);

    internal static void Build(Hud hud, GameObject root)
    {
        var panel = Panel(root, "KillFeed", new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(Width, Lines * LineHeight + (Lines - 1) * Gap));
        Tag(panel.GameObject, UiGroup.Messages);
        var list = Stretch(panel.GameObject, "Lines");
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = Gap;
        var feed = panel.GameObject.AddComponent<KillsLogUi>();
        // The feed fades on its own group, inside the group the preset switches.
        var fade = list.AddComponent<CanvasGroup>();
        fade.Alpha = 0f;
        feed.group = fade;
        feed.container = list.Transform;
        feed.colorRedTeam = TeamColor.Red;
        feed.colorBlueTeam = new Color(0.45f, 0.6f, 1f, 1f);
        feed.colorPlayerTeam = TeamColor.User;
        var lineSprite = HudSprites.Rounded((int)Width, (int)LineHeight, LineCornerRadius);
        feed.prefabEntry = new Prefab<KillsLogEntryUi>("KillFeedLine", go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(Width, LineHeight);
            var bg = go.AddComponent<Image>();
            bg.Sprite = lineSprite;
            bg.Color = PanelColor;
            bg.RaycastTarget = false;
            var entry = go.AddComponent<KillsLogEntryUi>();
            entry.textKiller = Text(go, "Killer", string.Empty, FontSize, Color.White, TextAnchor.MiddleRight);
            Place(entry.textKiller.RectTransform, new Vector2(0f, 0.5f), new Vector2(NameInset, 0f), new Vector2(NameWidth, LineHeight), new Vector2(0f, 0.5f));
            entry.imageWeapon = Img(go, "Weapon", Color.White, null);
            entry.imageWeapon.PreserveAspect = true;
            entry.imageWeapon.RaycastTarget = false;
            Place(entry.imageWeapon.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, WeaponIconSize);
            entry.textVictim = Text(go, "Victim", string.Empty, FontSize, Color.White, TextAnchor.MiddleLeft);
            Place(entry.textVictim.RectTransform, new Vector2(1f, 0.5f), new Vector2(-NameInset, 0f), new Vector2(NameWidth, LineHeight), new Vector2(1f, 0.5f));
        });
        hud.KillsLogUi = feed;
    }
}
