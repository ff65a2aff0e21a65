using Qentor.Game.Content;

namespace Qentor.Ui;

/// <summary>
/// A short card on how to play, shown at the start of the first match until the player dismisses it;
/// once dismissed it stays away for good (a preference). Headless play and tests never show it unless
/// <see cref="ShowOnFirstMatch"/> is set, which the window does.
/// </summary>
public sealed class HowToPlayHint : MonoBehaviour
{
    public const string PreferenceKey = "hint.howToPlay.read";

    public static readonly string[] Lines =
    [
        "Click a letter button (or a checkpoint) to walk there and capture it.",
        "Hold the left mouse button and drag to look around.",
        "Your gun fires by itself while the crosshair rests on an enemy.",
        "Esc: menu    Tab: scores    Space: god mode    1-5: game speed",
    ];

    public Button gotIt = null!;
    public RectTransform card = null!;

    /// <summary>Whether this run may show the card at all (the interactive window sets it).</summary>
    public static bool ShowOnFirstMatch { get; set; }

    public static bool ShouldShow => ShowOnFirstMatch && PlayerPrefs.GetInt(PreferenceKey, 0) == 0;

    public static HowToPlayHint? Current { get; private set; }

    public static HowToPlayHint Build()
    {
        var canvas = UiBuild.Canvas("Hint Canvas", HudComforts.HintOrder);
        var hint = canvas.GameObject.AddComponent<HowToPlayHint>();
        var card = UiBuild.Panel(canvas.Transform, "HowToPlay", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(1000f, 400f), new Color(0.05f, 0.07f, 0.12f, 0.93f));
        var p = card.Transform;
        var top = new Vector2(0.5f, 1f);
        UiBuild.Label(p, "Title", "How to play", top, new Vector2(0f, -20f), new Vector2(940f, 64f), 46f, Color.White).RectTransform.Pivot = top;
        for (int i = 0; i < Lines.Length; i++)
        {
            var line = UiBuild.Label(p, "Line " + (i + 1), Lines[i], top, new Vector2(0f, -94f - i * 46f), new Vector2(940f, 44f), i == Lines.Length - 1 ? 26f : 29f,
                i == Lines.Length - 1 ? new Color(0.75f, 0.8f, 0.9f) : Color.White);
            line.RectTransform.Pivot = top;
        }
        hint.gotIt = UiBuild.Button(p, "GotIt", "GOT IT", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(300f, 80f));
        hint.gotIt.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        hint.gotIt.OnClick.AddListener(hint.Dismiss);
        hint.card = card.RectTransform;
        return hint;
    }

    /// <summary>Hides the card for good.</summary>
    public void Dismiss()
    {
        PlayerPrefs.SetInt(PreferenceKey, 1);
        PlayerPrefs.Save();
        Destroy(GameObject);
    }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }
}
