namespace Qentor;

/// <summary>
/// Turns the movement of one tracked finger into a per-frame look vector, in look units scaled
/// from a 1920x1080 reference screen. Any finger can be the tracked one; others are ignored until
/// it lifts.
/// </summary>
public class InputController : MonoBehaviour, IInputController
{
    private static IInputController? instance;

    public float targetWidth = 1920f;
    public float targetHeight = 1080f;
    public float pixelMultipler = 0.4f;

    private Vector2 rotateVector;
    private int lastTouchId = -1;
    private Touch lastTouch;

    /// <summary>The scene's look input, or null while none exists.</summary>
    public static IInputController? Instance => instance is EngineObject o && o == null ? null : instance;

    public Vector2 RotateCamera => rotateVector;

    public bool IsFingerOnScreen { get; private set; }

    protected override void Awake()
    {
        instance = this;
        Input.SimulateMouseWithTouches = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        if (lastTouchId == -1)
        {
            if (Input.TouchCount > 0)
            {
                lastTouch = Input.GetTouch(0);
                lastTouchId = lastTouch.FingerId;
                IsFingerOnScreen = true;
            }
            return;
        }
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.FingerId != lastTouchId)
            {
                continue;
            }
            var delta = touch.Position - lastTouch.Position;
            rotateVector = new Vector2(delta.X * targetWidth / Screen.Width, delta.Y * targetHeight / Screen.Height) * pixelMultipler;
            lastTouch = touch;
            return;
        }
        rotateVector = Vector2.Zero;
        lastTouchId = -1;
        IsFingerOnScreen = false;
    }
}
