using Qentor.Common;
using Qentor.Data;
using Qentor.Game;
using Qentor.Messages.Game;
using static Qentor.Ui.HudParts;

namespace Qentor.Ui;

/// <summary>One checkpoint's bar: a fill per team, the capturing team's shown and filled to the capture's progress.</summary>
public class CheckPointProgressBar : MonoBehaviour
{
    /// <summary>Indexed by <see cref="TeamType"/> value; an entry may be null. Each image's parent is switched with it.</summary>
    public Image?[] teamProgressBars = new Image?[3];
    public CheckPoint? checkPoint;
    public TeamType currentTeam = TeamType.Unknown;

    public Image? CurrentProgressBar => Bar(currentTeam);

    protected override void Awake() => MessagesSystem.AddListener<CheckPointIsBeingCaptured>(OnCapturing);

    protected override void OnDestroy() => MessagesSystem.RemoveListener<CheckPointIsBeingCaptured>(OnCapturing);

    /// <summary>Binds the bar to its checkpoint: the owner's image, full.</summary>
    public void Init(CheckPoint point)
    {
        checkPoint = point;
        SwitchTo(point.CurrentTeam);
        SetProgress(1f);
    }

    private void OnCapturing(object? sender, CheckPointIsBeingCaptured msg)
    {
        if (msg.CheckPoint != checkPoint)
        {
            return;
        }
        SwitchTo(msg.Team);
        SetProgress(msg.Progress);
    }

    private void SwitchTo(TeamType team)
    {
        if (team == currentTeam)
        {
            return;
        }
        if (CurrentProgressBar is { } old)
        {
            old.Transform.Parent!.GameObject.SetActive(false);
        }
        currentTeam = team;
        if (CurrentProgressBar is { } now)
        {
            now.Transform.Parent!.GameObject.SetActive(true);
        }
    }

    private void SetProgress(float progress)
    {
        if (CurrentProgressBar is { } bar)
        {
            bar.FillAmount = progress;
        }
    }

    private Image? Bar(TeamType team)
    {
        int i = (int)team;
        return i >= 0 && i < teamProgressBars.Length && teamProgressBars[i] is { } img && img ? img : null;
    }

    /// <summary>The colour of a team's fill: grey for nobody, else the team's colour.</summary>
    public static Color TeamColorOf(TeamType team) => team switch
    {
        TeamType.Red => TeamColor.Red,
        TeamType.Blue => TeamColor.Blue,
        _ => NeutralColor,
    };

    internal static void Build(GameObject go)
    {
        // Five bars and their gaps fit the 300-wide status panel.
        const int w = 52, h = 12;
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(w, 32f);
        var bar = go.AddComponent<CheckPointProgressBar>();
        for (int team = 0; team < 3; team++)
        {
            var holder = new GameObject(((TeamType)team).ToString());
            holder.Transform.SetParent(go.Transform, false);
            var hrt = holder.AddComponent<RectTransform>();
            Place(hrt, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(w, h), new Vector2(0.5f, 0f));
            var back = Img(holder, "Track", TrackColor, HudSprites.Rounded(w, h, 6f));
            FillParent(back.GameObject);
            var fill = Img(holder, "Fill", TeamColorOf((TeamType)team), HudSprites.Rounded(w, h, 6f));
            FillParent(fill.GameObject);
            HorizontalFill(fill, 1f);
            bar.teamProgressBars[team] = fill;
            // A neutral point shows its grey bar until the first capture message.
            holder.SetActive(team == (int)TeamType.Unknown);
        }
        var letter = Text(go, "Name", string.Empty, 18f, Color.White, TextAnchor.MiddleCenter);
        Place(letter.RectTransform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(w, 20f), new Vector2(0.5f, 1f));
    }
}
