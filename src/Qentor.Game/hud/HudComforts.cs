using Qentor.Data;
using Qentor.Game;
using Qentor.Game.Content;

namespace Qentor.Ui;

/// <summary>
/// What tells a desktop player what is going on: a legend for the busy marker over the checkpoint
/// buttons, a sign while god mode is on or the game runs at another speed, the scoreboard while Tab is
/// held and, on the first match, a short how-to-play card. The legend and the sign are panels of the
/// HUD (so its layout rules hold for them); the scoreboard and the card are canvases of their own over it.
/// </summary>
public static class HudComforts
{
    public const int ScoreboardOrder = 200;
    public const int HintOrder = 250;

    private static readonly Vector2 BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static void Build(Hud hud)
    {
        var root = hud.Transform;
        // Just over the checkpoint buttons, and under the kill banner even on an ultra-wide screen.
        var legend = UiBuild.Rect(root, "BusyLegend", BottomCentre, new Vector2(0f, 265f), new Vector2(520f, 32f));
        var legendContent = UiBuild.Panel(legend.Transform, "Content", Middle, Vector2.Zero, new Vector2(520f, 32f), HudBuilder.PanelColor);
        legendContent.RaycastTarget = false;
        var swatch = UiBuild.Panel(legendContent.Transform, "Marker", new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(40f, 10f), HudBuilder.DamageColor);
        swatch.RaycastTarget = false;
        var text = UiBuild.Label(legendContent.Transform, "Text", "Busy: no free spot for your team there", new Vector2(0f, 0.5f), new Vector2(68f, 0f), new Vector2(440f, 32f), 22f, Color.White, TextAnchor.MiddleLeft);
        text.RaycastTarget = false;
        legend.GameObject.AddComponent<BusyLegend>().content = legendContent.GameObject;

        var status = UiBuild.Rect(root, "StatusSign", TopRight, new Vector2(-HudBuilder.Margin, -132f), new Vector2(300f, 44f));
        var statusContent = UiBuild.Panel(status.Transform, "Content", Middle, Vector2.Zero, new Vector2(300f, 44f), new Color(0.45f, 0.3f, 0.02f, 0.85f));
        statusContent.RaycastTarget = false;
        var statusText = UiBuild.Label(statusContent.Transform, "Text", string.Empty, Middle, Vector2.Zero, new Vector2(290f, 44f), 26f, Color.White);
        statusText.RaycastTarget = false;
        var sign = status.GameObject.AddComponent<StatusSign>();
        sign.content = statusContent.GameObject;
        sign.text = statusText;

        Scoreboard.Build();
        if (HowToPlayHint.ShouldShow)
        {
            HowToPlayHint.Build();
        }
    }
}

/// <summary>Shows the busy marker's legend while any checkpoint button shows the marker.</summary>
public sealed class BusyLegend : MonoBehaviour
{
    public GameObject content = null!;
    private List<CheckpointUi> buttons = [];

    protected override void Update()
    {
        if (buttons.Count == 0 || buttons.Any(b => b == null))
        {
            buttons = FindObjectsOfType<CheckpointUi>();
        }
        bool any = false;
        foreach (var b in buttons)
        {
            any |= b.busyPoint != null && b.busyPoint.ActiveInHierarchy;
        }
        if (content.ActiveSelf != any)
        {
            content.SetActive(any);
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
        // While paused the menu itself says so.
        string? now = PauseMenu.IsOpen ? null : TextFor(HudMatch.Player is { IsGod: true }, Time.TimeScale);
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
