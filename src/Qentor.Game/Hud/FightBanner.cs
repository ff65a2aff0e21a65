using Qentor.Common;
using Qentor.Game.Sound;
using Qentor.Messages.Game;
using static Qentor.Ui.HudParts;

namespace Qentor.Ui;

/// <summary>
/// "Fight!" with its sound when the match starts (<see cref="GameStartMessage"/>): it pops in, holds and
/// fades. It only marks the start; the match starts and its timer runs as without it. While the
/// how-to-play card holds the match paused the banner waits, so the player sees it when play begins.
/// </summary>
public sealed class FightBanner : MonoBehaviour
{
    public const string BannerText = "Fight!";

    /// <summary>Game seconds the banner is up, its pop-in and its fade-out.</summary>
    public const float ShowSeconds = 1.4f, PopSeconds = 0.2f, FadeSeconds = 0.35f;

    private const float PopScale = 1.5f;

    public GameObject view = null!;
    public CanvasGroup group = null!;

    private bool pending;
    private float shownFor = -1f;

    public bool Shown => view.ActiveSelf;

    protected override void Awake()
    {
        view.SetActive(false);
        MessagesSystem.AddListener<GameStartMessage>(OnGameStart);
    }

    protected override void OnDestroy() => MessagesSystem.RemoveListener<GameStartMessage>(OnGameStart);

    protected override void Update()
    {
        if (pending && !HowToPlayHint.IsOpen && Time.TimeScale > 0f)
        {
            pending = false;
            shownFor = 0f;
            view.SetActive(true);
            Audio.PlayClip(Clips.FightBanner);
        }
        if (shownFor < 0f)
        {
            return;
        }
        float pop = Math.Clamp(shownFor / PopSeconds, 0f, 1f);
        view.Transform.LocalScale = Vector3.One * (PopScale + (1f - PopScale) * pop);
        group.Alpha = Math.Clamp((ShowSeconds - shownFor) / FadeSeconds, 0f, 1f);
        if (shownFor >= ShowSeconds)
        {
            shownFor = -1f;
            view.SetActive(false);
            return;
        }
        shownFor += Time.DeltaTime;
    }

    private void OnGameStart(object? sender, GameStartMessage msg) => pending = true;

    /// <summary>The banner, in the end banner's place: that one only shows near the end or on the last point.</summary>
    internal static void Build(GameObject root)
    {
        var place = root.Transform.Find("EndBanner")?.GameObject ?? root;
        var holder = Stretch(place, "Fight");
        var view = Stretch(holder, "View");
        var group = view.AddComponent<CanvasGroup>();
        var back = Img(view, "Back", PanelColor, HudSprites.Rounded(600, 84, 22f));
        FillParent(back.GameObject);
        var text = Text(view, "Text", BannerText, 64f, new Color(1f, 0.85f, 0.3f, 1f), TextAnchor.MiddleCenter);
        FillParent(text.GameObject);
        holder.AddComponent(new FightBanner { view = view, group = group });
    }
}
