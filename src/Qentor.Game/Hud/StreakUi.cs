/*
 * Announces the user's kills with a banner that holds for a set time and then plays its closing
 * animation. OnKilled fills the label, restarts the countdown and sets animate; Update runs the
 * countdown, switches the animator to the closing state and hides the view once that state has
 * played through. Build puts this component on the outer panel and the Animator on the child view,
 * so hiding the view leaves Update and the kill listener working.
 */
using Qentor.Common;
using Qentor.Game;
using Qentor.Messages.Game;
using static Qentor.Ui.HudParts;

namespace Qentor.Ui;

/// <summary>A banner with the victim's name each time the user kills someone; it plays out through the animator's "Finish" state.</summary>
public class StreakUi : MonoBehaviour
{
    public const string FinishState = "Finish";

    public Label victim = null!;
    public GameObject view = null!;
    public float animationTime;
    public float currentTime;
    public float animationSpeed;
    public bool animate;
    public string speed = "speed";
    public Animator animator = null!;

    protected override void Awake()
    {
        var settings = GameSettings.Instance;
        // The show time is read once here, while the animation speed is read again at each kill.
        animationTime = currentTime = settings.StreakShowTime;
        animationSpeed = settings.StreakAnimationSpeedKoef;
        // The Animator must already be on the view; Build adds it before it adds this component.
        animator = view.GetComponent<Animator>() ?? throw new InvalidOperationException("streak animator is missing");
        MessagesSystem.AddListener<CharacterIsKilled>(OnKilled);
        view.SetActive(false);
    }

    protected override void Update()
    {
        if (!animate)
        {
            return;
        }
        // Holding phase: the closing state is not requested until the countdown has reached zero.
        if (currentTime > 0f)
        {
            currentTime -= Time.DeltaTime;
            return;
        }
        animator.Play(FinishState);
        animator.SetFloat(speed, animationSpeed);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        // The name test matters because the reported state may still be the opening one, whose own
        // time could already be past 1. Above 1 means the closing state has played once in full.
        if (info.IsName(FinishState) && info.NormalizedTime > 1f)
        {
            animate = false;
            view.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        animate = false;
        MessagesSystem.RemoveListener<CharacterIsKilled>(OnKilled);
    }

    private void OnKilled(object? sender, CharacterIsKilled msg)
    {
        if (msg.Killer is not { } killer || !killer.Data.IsUserPlayer)
        {
            return;
        }
        // A kill during a running banner switches the view off first, so the activation below is a
        // real one and not a call on an already active object.
        if (view.ActiveSelf)
        {
            view.SetActive(false);
        }
        float koef = GameSettings.Instance.StreakAnimationSpeedKoef;
        if (koef != animationSpeed)
        {
            animationSpeed = koef;
        }
        // Each kill restores the full holding time, so a new kill during the closing phase returns
        // Update to the countdown.
        currentTime = animationTime;
        victim.Text = msg.Victim.Data.Name;
        view.SetActive(true);
        animator.SetFloat(speed, animationSpeed);
        animate = true;
    }

    /// <summary>The kill banner's animation: a pop-in that holds, then a shrink-away state named "Finish"; both run at the "speed" parameter.</summary>
    internal static AnimatorController StreakController()
    {
        var controller = new AnimatorController("KillBanner");
        controller.AddFloat("speed", 1f);
        var show = new AnimationClip("Show").AddTrack(string.Empty, AnimatedProperty.Scale, t =>
        {
            // Rises from -0.5 at t = 0 to 0.3 at t = 0.5, then falls to 0 at t = 1; both branches
            // give 0.3 at the middle, so the scale does not jump.
            float s = t < 0.5f ? -0.5f + t * 1.6f : 0.3f - (t - 0.5f) * 0.6f;
            return new Vector3(s, s, 0f);
        });
        var finish = new AnimationClip("Finish").AddTrack(string.Empty, AnimatedProperty.Scale, t => new Vector3(-t, -t, 0f));
        controller.BaseLayer.AddState("Show", 0.5f, motion: show).SpeedParameter = "speed";
        // The state's name is the constant that Update plays and tests, and the parameter's name
        // must equal the speed field's value.
        controller.BaseLayer.AddState(StreakUi.FinishState, 0.3f, motion: finish).SpeedParameter = "speed";
        return controller;
    }

    /// <summary>The kill banner, below the crosshair.</summary>
    internal static void Build(Hud hud, GameObject root)
    {
        var streak = Panel(root, "KillBanner", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(500f, 70f), new Vector2(0.5f, 0.5f));
        Tag(streak.GameObject, UiGroup.Streak);
        var streakView = Stretch(streak.GameObject, "View");
        var streakBack = Img(streakView, "Back", DamageColor with { A = 0.8f }, HudSprites.Rounded(500, 70, 22f));
        FillParent(streakBack.GameObject);
        var streakSkull = Img(streakView, "Skull", Color.White, HudSprites.Skull(50));
        Place(streakSkull.RectTransform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(50f, 50f), new Vector2(0f, 0.5f));
        var victim = Text(streakView, "Victim", string.Empty, 40f, Color.White, TextAnchor.MiddleCenter);
        Place(victim.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(400f, 70f));
        var animator = streakView.AddComponent<Animator>();
        animator.RuntimeAnimatorController = StreakController();
        var streakUi = streak.GameObject.AddComponent<StreakUi>();
        streakUi.victim = victim;
        streakUi.view = streakView;
        hud.StreakUi = streakUi;
    }
}
