namespace Qentor.Ui;

/// <summary>
/// Where a marker held over a point of the world (a fighter's name plate) goes so a player can read
/// it: over its anchor while that fits, slid down from the top edge or in from a side edge while the
/// plate is partly on screen, and left alone (it goes off with its fighter) once it is wholly off.
/// </summary>
public static class OnScreenPlacement
{
    /// <summary>The shift in pixels to move the marker by (screen pixels, origin bottom-left).</summary>
    /// <param name="marker">The marker's rectangle on screen when placed at its anchor.</param>
    /// <param name="anchor">The anchor on screen; z is its distance along the view, zero or less behind the camera.</param>
    /// <param name="floorY">The lowest the marker's bottom may go: the screen height of the fighter's feet, so it never leaves its fighter.</param>
    /// <param name="screen">The camera's pixel rectangle.</param>
    /// <param name="margin">Pixels kept clear at the side edges.</param>
    /// <param name="topInset">Pixels kept clear at the top, where the match's own HUD stands.</param>
    public static Vector2 Offset(Rect marker, Vector3 anchor, float floorY, Rect screen, float margin, float topInset)
    {
        // A plate with any part on screen is slid fully inside (its fighter may stand just past a side edge).
        if (anchor.Z <= 0f || marker.XMax <= screen.XMin || marker.XMin >= screen.XMax || floorY >= screen.YMax)
        {
            return Vector2.Zero;
        }
        float dx = 0f;
        float left = screen.XMin + margin - marker.XMin, right = screen.XMax - margin - marker.XMax;
        if (marker.Width > screen.Width - 2f * margin)
        {
            dx = (left + right) * 0.5f;
        }
        else if (left > 0f)
        {
            dx = left;
        }
        else if (right < 0f)
        {
            dx = right;
        }
        float dy = 0f;
        float over = marker.YMax - (screen.YMax - topInset);
        if (over > 0f)
        {
            dy = -MathF.Min(over, MathF.Max(0f, marker.YMin - floorY));
        }
        return new Vector2(dx, dy);
    }
}
