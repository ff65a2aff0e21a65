using Qentor.Game;
using Qentor.Game.Characters;

namespace Qentor.Ui;

/// <summary>
/// The match as the HUD reads it every frame. Unlike <see cref="GameController.Instance"/> these never
/// create a controller, so a HUD left alive outside a match simply sees none.
/// </summary>
public static class HudMatch
{
    public static GameController? Game => GameController.IsAvailable ? GameController.Instance : null;

    /// <summary>The user's live character, or null.</summary>
    public static Character? Player => Game?.Player is { } p && p ? p : null;

    /// <summary>The user's character controller, or null.</summary>
    public static PlayerController? PlayerController => Player?.Controller as PlayerController;
}
