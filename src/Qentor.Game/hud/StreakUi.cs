/*
 * Turns kill messages into a timed banner. OnKilled fills the label, refills the countdown and
 * sets animate; Update then counts down, plays the closing state and hides the view once that has
 * run through. Awake must come first, since it finds the animator and adds the listener that
 * OnDestroy removes.
 */
using Qentor.Common;
using Qentor.Game;
using Qentor.Messages.Game;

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
        animationTime = currentTime = settings.StreakShowTime;
        animationSpeed = settings.StreakAnimationSpeedKoef;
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
        // The frame that crosses zero still returns: 0.01 s left minus a 0.016 s frame gives
        // -0.006, and the closing state starts on the next update.
        if (currentTime > 0f)
        {
            currentTime -= Time.DeltaTime;
            return;
        }
        animator.Play(FinishState);
        animator.SetFloat(speed, animationSpeed);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        // The name check keeps another state's progress from ending the banner early; above 1
        // means one full pass.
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
        if (view.ActiveSelf)
        {
            view.SetActive(false);
        }
        // Read again per kill, so a changed speed applies to the next banner, while animationTime
        // stays as Awake read it.
        float koef = GameSettings.Instance.StreakAnimationSpeedKoef;
        if (koef != animationSpeed)
        {
            animationSpeed = koef;
        }
        // Refilled, not added to: a kill during a banner restarts the full time.
        currentTime = animationTime;
        victim.Text = msg.Victim.Data.Name;
        view.SetActive(true);
        animator.SetFloat(speed, animationSpeed);
        animate = true;
    }
}
