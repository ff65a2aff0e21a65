/*
 * Animates target's scale between its resting and pressed sizes, with pressed telling the handlers
 * whether there is a press to undo and tween holding the latest animation so that the next one can
 * replace it.
 */
using Qentor.Game;

namespace Qentor;

/// <summary>Swells an on-screen button while it is held and shrinks it back when released or left.</summary>
public class ButtonFeedback : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public Transform target = null!;
    public Tween? tween;
    public Vector3 initialScale;
    public Vector3 targetScale;
    public bool pressed;

    protected override void Awake()
    {
        target ??= Transform;
        initialScale = target.LocalScale;
        targetScale = initialScale * GameSettings.Instance.MoveButtonTargetScale;
    }

    protected override void OnEnable()
    {
        // Drops the earlier tween and snaps to the resting scale, so a button hidden while held
        // does not come back swollen.
        if (tween is not null)
        {
            tween.Kill();
            pressed = false;
            target.LocalScale = initialScale;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        tween?.Kill();
        tween = target.ScaleTo(targetScale, GameSettings.Instance.MoveButtonScaleUpTime);
        pressed = true;
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerExit(PointerEventData eventData) => Release();

    private void Release()
    {
        // Leaving a button and then lifting the finger calls this twice; only the first call
        // animates.
        if (!pressed)
        {
            return;
        }
        tween?.Kill();
        tween = target.ScaleTo(initialScale, GameSettings.Instance.MoveButtonScaleDownTime);
        pressed = false;
    }
}
