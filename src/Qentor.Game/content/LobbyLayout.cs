namespace Qentor.Game.Content;

/// <summary>
/// The lobby on a tall (portrait) window: the name card moves down to the lower part of the screen and
/// the view widens, so the card no longer covers the user's figure and the figure stays on the screen.
/// </summary>
public sealed class LobbyLayout : MonoBehaviour
{
    public const float CardHeightTall = 0.22f;
    public const float WideFieldOfView = 50f;
    public const float TallFieldOfView = 64f;

    /// <summary>The card's pieces: all anchored at the left edge, at mid-height on a wide window.</summary>
    public List<RectTransform> card = new();
    public Camera? view;

    protected override void LateUpdate()
    {
        bool tall = Screen.Height > Screen.Width;
        float y = tall ? CardHeightTall : 0.5f;
        foreach (var rt in card)
        {
            if (rt.AnchorMin.Y != y)
            {
                rt.AnchorMin = rt.AnchorMin with { Y = y };
                rt.AnchorMax = rt.AnchorMax with { Y = y };
            }
        }
        if (view != null)
        {
            view!.FieldOfView = tall ? TallFieldOfView : WideFieldOfView;
        }
    }
}
