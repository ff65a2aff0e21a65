using Qentor.Data;
using Qentor.Game;
using Qentor.Game.Menus;

namespace Qentor.Ui;

/// <summary>
/// What tells a desktop player what is going on: a sign while god mode is on or the game runs at another
/// speed, the scoreboard while Tab is held, the hold prompt by the crosshair on the first matches and,
/// until the player has read it, the how-to-play card (which also explains the letter buttons' marks,
/// once, instead of a legend on screen all match). The sign is a panel of the HUD (so its layout rules
/// hold for it); the scoreboard and the card are canvases of their own over it, the card over the pause menu too.
/// </summary>
public static class HudComforts
{
    public const int ScoreboardOrder = 200;
    public const int HintOrder = 350;

    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static void Build(Hud hud)
    {
        var root = hud.Transform;
        var status = UiBuild.Rect(root, "StatusSign", TopRight, new Vector2(-HudBuilder.Margin, -132f), new Vector2(300f, 44f));
        var statusContent = UiBuild.Panel(status.Transform, "Content", Middle, Vector2.Zero, new Vector2(300f, 44f), new Color(0.45f, 0.3f, 0.02f, 0.85f));
        statusContent.RaycastTarget = false;
        var statusText = UiBuild.Label(statusContent.Transform, "Text", string.Empty, Middle, Vector2.Zero, new Vector2(290f, 44f), 26f, Color.White);
        statusText.RaycastTarget = false;
        var sign = status.GameObject.AddComponent<StatusSign>();
        sign.content = statusContent.GameObject;
        sign.text = statusText;

        HoldPrompt.Build(hud);
        Scoreboard.Build();
        if (HowToPlayHint.ShouldShow)
        {
            HowToPlayHint.Build();
        }
    }
}

/// <summary>A small sign while the user is in god mode or the game runs at another speed than normal.</summary>
public sealed class StatusSign : MonoBehaviour
{
    public GameObject content = null!;
    public Label text = null!;

    /// <summary>The sign's text for these states, or null when there is nothing to say.</summary>
    public static string? TextFor(bool god, float timeScale)
    {
        string? speed = timeScale == 1f ? null
            : timeScale == 0f ? "Time stopped"
            : "Speed " + timeScale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "x";
        return (god, speed) switch
        {
            (false, null) => null,
            (true, null) => "God mode",
            (false, _) => speed,
            _ => "God mode, " + speed!.ToLowerInvariant(),
        };
    }

    protected override void Update()
    {
        // While paused the menu (or the card) itself says so.
        string? now = PauseMenu.IsOpen || HowToPlayHint.IsOpen ? null : TextFor(HudMatch.Player is { IsGod: true }, Time.TimeScale);
        if (now is not null)
        {
            text.Text = now;
        }
        if (content.ActiveSelf != (now is not null))
        {
            content.SetActive(now is not null);
        }
    }
}
