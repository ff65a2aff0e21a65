/*
 * Keeps a bar filled to Blue's share of the checkpoints, taking its figures from the game at match
 * start and from progress messages afterwards. Both handlers pass through Refresh, which works out
 * the share and starts the fill's slide. BuildMatchStatus assembles the whole block at the top of
 * the screen: timer, team bar and the row that receives the checkpoint bars.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Game;
using Qentor.Messages.Game;
using static Qentor.Ui.HudParts;

namespace Qentor.Ui;

/// <summary>The share of the map's checkpoints that the user's team (Blue) holds, as a sliding fill.</summary>
public class TeamsProgressUi : MonoBehaviour
{
    public Image image = null!;
    public float animationTime = 0.5f;
    public float progressValue;

    protected override void Awake()
    {
        // Listening runs from Awake to OnDestroy, so disabling the component does not stop
        // updates.
        MessagesSystem.AddListener<TeamsProgressChangedMessage>(OnProgress);
        MessagesSystem.AddListener<GameStartMessage>(OnGameStart);
    }

    protected override void OnDestroy()
    {
        MessagesSystem.RemoveListener<TeamsProgressChangedMessage>(OnProgress);
        MessagesSystem.RemoveListener<GameStartMessage>(OnGameStart);
    }

    private void OnGameStart(object? sender, GameStartMessage msg) => Refresh(msg.Game.GetTeamsProgress(), msg.Game.CheckpointsCount);

    private void OnProgress(object? sender, TeamsProgressChangedMessage msg) => Refresh(msg.Teams, msg.TotalCheckpoints);

    private void Refresh(Dictionary<TeamType, int> teams, int total)
    {
        // The cast comes before the division, which would otherwise truncate: 2 of 5 gives 0.4,
        // not 0. The dictionary must hold a Blue entry, since the indexer throws on a missing key,
        // and total must be above zero.
        progressValue = (float)teams[TeamType.Blue] / total;
        image.FillTo(progressValue, animationTime);
    }

    internal static void BuildMatchStatus(Hud hud, GameObject root)
    {
        const float width = 300f;
        var panel = Panel(root, "MatchStatus", new Vector2(0.5f, 1f), new Vector2(0f, -Margin), new Vector2(width, 120f));
        Tag(panel.GameObject, UiGroup.StaticUi);
        var pill = Img(panel.GameObject, "TimerBack", PanelColor, HudSprites.Rounded(170, 56, 28f));
        Place(pill.RectTransform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(170f, 56f), new Vector2(0.5f, 1f));
        var timer = Text(pill.GameObject, "Timer", "00:00", 42f, Color.White, TextAnchor.MiddleCenter);
        FillParent(timer.GameObject);
        // LevelUi must already be set on the hud when this runs, as the timer label is handed to
        // it here.
        hud.LevelUi.textTimer = timer;

        // The user's team's share of the map, in Blue over the rest in Red.
        var track = Img(panel.GameObject, "TeamProgressBack", TeamColor.Red, HudSprites.Rounded((int)width, 16, 8f));
        Place(track.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(width, 16f), new Vector2(0.5f, 1f));
        var blue = Img(track.GameObject, "Blue", TeamColor.Blue, HudSprites.Rounded((int)width, 16, 8f));
        FillParent(blue.GameObject);
        // The bar starts at an even split until the first message arrives.
        HorizontalFill(blue, 0.5f);
        var progress = track.GameObject.AddComponent<TeamsProgressUi>();
        progress.image = blue;
        hud.TeamsProgressUi = progress;

        var bars = new GameObject("CheckpointBars");
        bars.Transform.SetParent(panel.Transform, false);
        var brt = bars.AddComponent<RectTransform>();
        // The block stacks downward: timer 0 to 56, team bar 64 to 80, checkpoint row 88 to 120,
        // which is exactly the panel's height.
        Place(brt, new Vector2(0.5f, 1f), new Vector2(0f, -88f), new Vector2(width, 32f), new Vector2(0.5f, 1f));
        bars.AddComponent<CanvasGroup>();
        Tag(bars, UiGroup.CheckPoints);
        bars.AddComponent<HudRow>().spacing = 10f;
        var container = bars.AddComponent<ProgressBarsContainer>();
        // No bar is made yet; the container instantiates one under this row for each checkpoint
        // once the checkpoints are announced.
        container.progressBarPrefab = new Prefab<CheckPointProgressBar>("CheckpointBar", CheckPointProgressBar.Build);
        hud.ProgressBarsContainer = container;
    }
}
