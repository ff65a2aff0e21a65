/*
 * Two sources write the same label: team progress messages, and Update, which hands the remaining
 * match time to Countdown every frame while a match exists. The component sits on the parent of
 * the view, so hiding the view leaves Update and the hide routine running. The end-of-match
 * message destroys the component's object, and OnDestroy then stops the routine and drops both
 * listeners.
 */
using System.Collections;
using Qentor.Common;
using Qentor.Data;
using Qentor.Messages.Game;
using static Qentor.Ui.HudParts;

namespace Qentor.Ui;

/// <summary>The banner that warns of the enemy's last point and counts the final five seconds down.</summary>
public class GameEndInfoUi : MonoBehaviour
{
    /// <summary>Seconds left below which the countdown takes over the banner.</summary>
    public const double CountdownFrom = 6.0;

    public Label textField = null!;
    public GameObject view = null!;
    public string LastPointText = "Last point!";
    public string MatchOverText = "Match over!";
    public Coroutine? hideCoroutine;

    protected override void Awake()
    {
        view.SetActive(false);
        MessagesSystem.AddListener<TeamsProgressChangedMessage>(OnProgress);
        MessagesSystem.AddListener<GameEndMessage>(OnGameEnd);
    }

    protected override void OnDestroy()
    {
        if (hideCoroutine is not null)
        {
            StopCoroutine(hideCoroutine);
        }
        MessagesSystem.RemoveListener<TeamsProgressChangedMessage>(OnProgress);
        MessagesSystem.RemoveListener<GameEndMessage>(OnGameEnd);
    }

    protected override void Update()
    {
        if (HudMatch.Game is not { } game)
        {
            return;
        }
        Countdown(game.Timer.TotalSeconds);
    }

    /// <summary>One frame of the final countdown with <paramref name="s"/> seconds left: 5 shows the banner, 0 or less reads the match-over text.</summary>
    internal void Countdown(double s)
    {
        if (s > CountdownFrom)
        {
            return;
        }
        // The cast drops the fraction: 5.9 reads 5, 1.2 reads 1, and 0.9 already gives 0 and so
        // the match-over text. Exactly 6.0 passes the check above and writes 6, but does not show
        // the view.
        int n = (int)s;
        if (n == 5)
        {
            view.SetActive(true);
        }
        textField.Text = n <= 0 ? MatchOverText : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnProgress(object? sender, TeamsProgressChangedMessage msg)
    {
        int red = msg.GetTeamProgress(TeamType.Red);
        if (red == 1)
        {
            view.SetActive(true);
            textField.Text = LastPointText;
            hideCoroutine = StartCoroutine(HideLater());
        }
        else if (red == 0 || msg.GetTeamProgress(TeamType.Blue) == 0)
        {
            // Only the text changes here; the view stays shown or hidden as it was.
            textField.Text = MatchOverText;
        }
    }

    private IEnumerator HideLater()
    {
        // This wait runs in scaled game time, so it stands still while the match is paused.
        yield return new WaitForSeconds(Qentor.Game.GameSettings.Instance.LastPointMessageTime);
        view.SetActive(false);
    }

    /// <summary>
    /// Removes the Banner object alone; the EndBanner panel around it stays, along with anything
    /// else built inside it.
    /// </summary>
    private void OnGameEnd(object? sender, GameEndMessage msg) => Destroy(GameObject);

    /// <summary>The end banner, above the capture message.</summary>
    internal static void Build(Hud hud, GameObject root)
    {
        // FightBanner.Build finds this panel under the root by the name EndBanner and falls back
        // to the root itself, so a rename here would move that banner.
        var end = Panel(root, "EndBanner", new Vector2(0.5f, 0.5f), new Vector2(0f, 278f), new Vector2(600f, 84f), new Vector2(0.5f, 0.5f));
        Tag(end.GameObject, UiGroup.Messages);
        var endUiGo = Stretch(end.GameObject, "Banner");
        var endView = Stretch(endUiGo, "View");
        var endBack = Img(endView, "Back", PanelColor, HudSprites.Rounded(600, 84, 22f));
        FillParent(endBack.GameObject);
        var endText = Text(endView, "Text", string.Empty, 56f, new Color(1f, 0.85f, 0.3f, 1f), TextAnchor.MiddleCenter);
        FillParent(endText.GameObject);
        var endUi = endUiGo.AddComponent<GameEndInfoUi>();
        endUi.textField = endText;
        endUi.view = endView;
        hud.GameEndInfoUi = endUi;
    }
}
