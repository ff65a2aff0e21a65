/*
 * Shows capture progress for the checkpoint the user holds a spot on, driven wholly by messages. A
 * progress message shows the label and sets its text; leaving the spot or the end of the capture
 * hides it. The user's spot is read from HudMatch each time, so nothing has to be rebound when the
 * player moves. Only the label object is switched, and ActiveMirror makes the backdrop follow it.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Game;
using Qentor.Messages.Game;
using static Qentor.Ui.HudParts;

namespace Qentor.Ui;

/// <summary>"Capturing point N%" while the user's team takes the checkpoint the user stands on.</summary>
public class CapturePointUi : MonoBehaviour
{
    public Label message = null!;
    public GameObject messageView = null!;

    protected override void Awake()
    {
        messageView = message.GameObject;
        messageView.SetActive(false);
        MessagesSystem.AddListener<TeamPointLeavedMessage>(OnLeaved);
        MessagesSystem.AddListener<CheckPointIsBeingCaptured>(OnCapturing);
        MessagesSystem.AddListener<FinishCapturingCheckpointMessage>(OnFinished);
    }

    protected override void OnDestroy()
    {
        MessagesSystem.RemoveListener<TeamPointLeavedMessage>(OnLeaved);
        MessagesSystem.RemoveListener<CheckPointIsBeingCaptured>(OnCapturing);
        MessagesSystem.RemoveListener<FinishCapturingCheckpointMessage>(OnFinished);
    }

    /// <summary>The label's text for a capture fraction: whole percent, truncated.</summary>
    public static string FormatProgress(float progress)
    {
        // The cast drops the fraction, so 0.379 gives 37, and 1 gives 100, the last slot of the
        // table. Values outside 0 to 100 are formatted on each call and not stored.
        int percent = (int)(progress * 100f);
        if (percent < 0 || percent >= ProgressTexts.Length)
        {
            return string.Format("Capturing point {0}%", percent);
        }
        // The text changes every frame of a capture; each percentage is formatted once.
        return ProgressTexts[percent] ??= string.Format("Capturing point {0}%", percent);
    }

    /// <summary>
    /// One slot for each percentage from 0 to 100, filled on first use and shared by all instances.
    /// </summary>
    private static readonly string?[] ProgressTexts = new string?[101];

    private static TeamPoint? UserSpot => HudMatch.PlayerController?.Point;

    /// <summary>
    /// False when there is no player controller or the user holds no spot.
    /// </summary>
    private static bool UserStandsOn(CheckPoint point) => UserSpot is { } spot && spot.Owner == point;

    private void OnCapturing(object? sender, CheckPointIsBeingCaptured msg)
    {
        // The team is compared with Blue, so captures by any other team leave the label as it is.
        if (UserStandsOn(msg.CheckPoint) && msg.Team == TeamType.Blue)
        {
            messageView.SetActive(true);
            message.Text = FormatProgress(msg.Progress);
        }
    }

    private void OnLeaved(object? sender, TeamPointLeavedMessage msg)
    {
        // The message is compared with the user's own spot, so others leaving theirs do not hide
        // the label.
        if (UserSpot is { } spot && msg.Point == spot)
        {
            messageView.SetActive(false);
        }
    }

    private void OnFinished(object? sender, FinishCapturingCheckpointMessage msg)
    {
        // No team check here: any finished capture of the user's checkpoint ends the message.
        if (UserStandsOn(msg.CheckPoint))
        {
            messageView.SetActive(false);
        }
    }

    /// <summary>The capture message, above the death notice.</summary>
    internal static void Build(Hud hud, GameObject root)
    {
        var capture = Panel(root, "CaptureMessage", new Vector2(0.5f, 0.5f), new Vector2(0f, 202f), new Vector2(500f, 56f), new Vector2(0.5f, 0.5f));
        Tag(capture.GameObject, UiGroup.Messages);
        // Made before the label so that it draws beneath the text.
        var captureBack = Img(capture.GameObject, "Back", TeamColor.Blue with { A = 0.7f }, HudSprites.Rounded(500, 56, 28f));
        FillParent(captureBack.GameObject);
        captureBack.GameObject.SetActive(false);
        var captureLabel = Text(capture.GameObject, "Message", string.Empty, 34f, Color.White, TextAnchor.MiddleCenter);
        FillParent(captureLabel.GameObject);
        var mirror = capture.GameObject.AddComponent<ActiveMirror>();
        mirror.source = captureLabel.GameObject;
        mirror.target = captureBack.GameObject;
        var captureUi = capture.GameObject.AddComponent<CapturePointUi>();
        captureUi.message = captureLabel;
        hud.CapturePointUi = captureUi;
    }
}
