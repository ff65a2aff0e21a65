using Qentor.Data;
using Qentor.Game.Menus;

namespace Qentor.Ui;

/// <summary>
/// The how-to-play card: three short steps with a picture each (walk, look, hold to shoot) and what the
/// letter buttons' marks mean. It opens at the start of each match until the player dismisses it once
/// (a preference), and again from the pause menu. While it is open the match is paused: game time stops
/// and closing gives back the time scale it found, as the pause menu does. Headless play and tests never
/// show it unless <see cref="ShowOnFirstMatch"/> is set, which the window does.
/// </summary>
public sealed class HowToPlayHint : MonoBehaviour
{
    public const string PreferenceKey = "hint.howToPlay.read";

    public static readonly (string Heading, string Text)[] Steps =
    [
        ("Click a letter", "(or a checkpoint) to walk to its free spot"),
        ("Drag to look", "hold the left mouse button and move"),
        ("Hold to shoot", "on a spot you duck behind cover: hold the button to stand up and fire"),
    ];

    public static readonly (string Letter, bool Free, bool Busy, string Text)[] Legend =
    [
        ("A", true, false, "White ring: a free spot for you"),
        ("B", false, true, "Dimmed, struck: busy, no free spot"),
        ("C", true, false, "Colour: who holds it (grey: nobody)"),
    ];

    public const string KeysLine = "Esc: menu    Tab: scores    Space: god mode    1-5: game speed";

    public static readonly Vector2 WideCard = new(1600f, 880f);
    public static readonly Vector2 TallCard = new(1020f, 1500f);

    public Button gotIt = null!;
    public RectTransform card = null!;

    private readonly List<(RectTransform Step, RectTransform Picture, RectTransform Heading, RectTransform Text)> steps = new();
    private readonly List<(RectTransform Item, RectTransform Button, RectTransform Text)> legend = new();
    private RectTransform legendPanel = null!;
    private RectTransform legendCaption = null!;
    private RectTransform keys = null!;
    private bool? tallNow;
    private float timeScaleBefore = 1f;
    private bool closed;

    /// <summary>Whether this run may show the card at the start of a match (the interactive window sets it).</summary>
    public static bool ShowOnFirstMatch { get; set; }

    public static bool ShouldShow => ShowOnFirstMatch && PlayerPrefs.GetInt(PreferenceKey, 0) == 0;

    public static HowToPlayHint? Current { get; private set; }

    /// <summary>True while a card is up (and the match paused by it).</summary>
    public static bool IsOpen => Current is { } c && c && !c.closed;

    /// <summary>Whether this card was opened by hand (the pause menu) rather than at the start of a match.</summary>
    public bool Reopened { get; private set; }

    /// <summary>Builds the card into the current scene and opens it, pausing the match.</summary>
    public static HowToPlayHint Build() => Build(reopened: false);

    /// <summary>Opens the card again, over the pause menu; does nothing while one is open.</summary>
    public static HowToPlayHint ShowAgain() => IsOpen ? Current! : Build(reopened: true);

    /// <summary>Closes the open card as its button does; false when none is open (Escape then goes on to the pause menu).</summary>
    public static bool CloseIfOpen()
    {
        if (!IsOpen)
        {
            return false;
        }
        Current!.Dismiss();
        return true;
    }

    private static HowToPlayHint Build(bool reopened)
    {
        var canvas = UiBuild.Canvas("Hint Canvas", HudComforts.HintOrder);
        var root = canvas.GameObject;
        // Wired while inactive, so the component wakes up with its pieces set.
        root.SetActive(false);
        var hint = root.AddComponent<HowToPlayHint>();
        hint.Reopened = reopened;
        var dim = UiBuild.Cover(canvas.Transform, "Dim", MenuWidgets.DimColor);
        var cardImage = UiBuild.Panel(dim.Transform, "HowToPlay", new Vector2(0.5f, 0.5f), Vector2.Zero, WideCard, new Color(0.05f, 0.07f, 0.12f, 0.96f));
        var p = cardImage.Transform;
        var top = new Vector2(0.5f, 1f);
        UiBuild.Label(p, "Title", "How to play", top, new Vector2(0f, -24f), new Vector2(900f, 80f), 58f, Color.White).RectTransform.Pivot = top;
        for (int i = 0; i < Steps.Length; i++)
        {
            var step = UiBuild.Rect(p, "Step " + (i + 1), top, Vector2.Zero, new Vector2(480f, 400f));
            var picture = i switch
            {
                0 => HowToPlayPictures.Walk(step.Transform),
                1 => HowToPlayPictures.Look(step.Transform),
                _ => HowToPlayPictures.Shoot(step.Transform),
            };
            var heading = UiBuild.Label(step.Transform, "Heading", $"{i + 1}. {Steps[i].Heading}", top, Vector2.Zero, new Vector2(480f, 56f), 40f, new Color(1f, 0.85f, 0.3f)).RectTransform;
            var text = UiBuild.Label(step.Transform, "Text", Steps[i].Text, top, Vector2.Zero, new Vector2(480f, 90f), 28f, new Color(0.86f, 0.9f, 0.98f)).RectTransform;
            hint.steps.Add((step, picture, heading, text));
        }
        hint.legendPanel = UiBuild.Panel(p, "Legend", top, Vector2.Zero, new Vector2(1480f, 120f), new Color(1f, 1f, 1f, 0.06f)).RectTransform;
        hint.legendCaption = UiBuild.Label(hint.legendPanel.Transform, "Caption", "Letter buttons", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(230f, 60f), 30f, Color.White, TextAnchor.MiddleLeft).RectTransform;
        var owners = new[] { TeamColor.Blue, TeamColor.Red, HowToPlayPictures.Nobody };
        for (int i = 0; i < Legend.Length; i++)
        {
            var (letter, free, busy, line) = Legend[i];
            var item = UiBuild.Rect(hint.legendPanel.Transform, "Mark " + letter, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(400f, 90f));
            var button = HowToPlayPictures.LegendButton(item.Transform, letter, Vector2.Zero, owners[i], free, busy);
            var text = UiBuild.Label(item.Transform, "Text", line, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(300f, 80f), 25f, new Color(0.86f, 0.9f, 0.98f), TextAnchor.MiddleLeft).RectTransform;
            hint.legend.Add((item, button, text));
        }
        hint.keys = UiBuild.Label(p, "Keys", KeysLine, top, Vector2.Zero, new Vector2(1480f, 44f), 26f, new Color(0.7f, 0.75f, 0.85f)).RectTransform;
        hint.gotIt = UiBuild.Button(p, "GotIt", "GOT IT", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(340f, 88f));
        hint.gotIt.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        hint.gotIt.OnClick.AddListener(hint.Dismiss);
        hint.card = cardImage.RectTransform;
        root.SetActive(true);
        return hint;
    }

    /// <summary>Closes the card and gives the match its time back; closed from the start of a match, it stays away for good.</summary>
    public void Dismiss()
    {
        if (closed)
        {
            return;
        }
        closed = true;
        Time.TimeScale = timeScaleBefore;
        if (!Reopened)
        {
            PlayerPrefs.SetInt(PreferenceKey, 1);
            PlayerPrefs.Save();
        }
        Destroy(GameObject);
    }

    protected override void Awake()
    {
        Current = this;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    protected override void LateUpdate() => Arrange(Screen.Height > Screen.Width);

    protected override void OnDestroy()
    {
        // Leaving the match with the card up must not leave the next scene frozen.
        if (!closed)
        {
            closed = true;
            Time.TimeScale = timeScaleBefore;
        }
        if (Current == this)
        {
            Current = null;
        }
    }

    /// <summary>Lays the card out for a wide window (steps side by side) or a tall one (steps one under another).</summary>
    internal void Arrange(bool tall)
    {
        if (tallNow == tall)
        {
            return;
        }
        tallNow = tall;
        var top = new Vector2(0.5f, 1f);
        var topLeft = new Vector2(0f, 1f);
        card.SizeDelta = tall ? TallCard : WideCard;
        var pictureSize = HowToPlayPictures.Size;
        float legendTop;
        for (int i = 0; i < steps.Count; i++)
        {
            var (step, picture, heading, text) = steps[i];
            if (tall)
            {
                // One row per step: the picture on the left, the words beside it.
                step.Place(top, new Vector2(0f, -124f - i * 270f), new Vector2(960f, 250f), top);
                picture.Place(new Vector2(0f, 0.5f), Vector2.Zero, pictureSize, new Vector2(0f, 0.5f));
                heading.Place(topLeft, new Vector2(390f, -30f), new Vector2(570f, 56f), topLeft);
                text.Place(topLeft, new Vector2(390f, -92f), new Vector2(570f, 120f), topLeft);
                heading.GetComponent<Label>()!.Alignment = TextAnchor.MiddleLeft;
                text.GetComponent<Label>()!.Alignment = TextAnchor.UpperLeft;
            }
            else
            {
                // Three columns: the picture on top, the words under it.
                step.Place(top, new Vector2((i - 1) * 520f, -124f), new Vector2(480f, 400f), top);
                picture.Place(top, Vector2.Zero, pictureSize, top);
                heading.Place(top, new Vector2(0f, -pictureSize.Y - 16f), new Vector2(480f, 56f), top);
                text.Place(top, new Vector2(0f, -pictureSize.Y - 76f), new Vector2(480f, 100f), top);
                heading.GetComponent<Label>()!.Alignment = TextAnchor.MiddleCenter;
                text.GetComponent<Label>()!.Alignment = TextAnchor.UpperCenter;
            }
        }
        if (tall)
        {
            legendTop = -124f - steps.Count * 270f;
            legendPanel.Place(top, new Vector2(0f, legendTop), new Vector2(960f, 360f), top);
            legendCaption.Place(topLeft, new Vector2(30f, -12f), new Vector2(400f, 56f), topLeft);
            for (int i = 0; i < legend.Count; i++)
            {
                var (item, button, text) = legend[i];
                item.Place(topLeft, new Vector2(30f, -76f - i * 92f), new Vector2(900f, 86f), topLeft);
                button.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(HowToPlayPictures.LegendButtonSize, HowToPlayPictures.LegendButtonSize));
                text.Place(new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(780f, 80f), new Vector2(0f, 0.5f));
            }
            keys.Place(top, new Vector2(0f, legendTop - 380f), new Vector2(960f, 44f), top);
        }
        else
        {
            legendTop = -124f - 420f;
            legendPanel.Place(top, new Vector2(0f, legendTop), new Vector2(1480f, 120f), top);
            legendCaption.Place(new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(230f, 60f), new Vector2(0f, 0.5f));
            for (int i = 0; i < legend.Count; i++)
            {
                var (item, button, text) = legend[i];
                item.Place(new Vector2(0f, 0.5f), new Vector2(260f + i * 405f, 0f), new Vector2(400f, 96f), new Vector2(0f, 0.5f));
                button.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(HowToPlayPictures.LegendButtonSize, HowToPlayPictures.LegendButtonSize));
                text.Place(new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(296f, 90f), new Vector2(0f, 0.5f));
            }
            keys.Place(top, new Vector2(0f, legendTop - 140f), new Vector2(1480f, 44f), top);
        }
    }
}
