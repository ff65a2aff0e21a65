/*
 * Holds the player's weapon DebugShootTrigger on between pointer down and pointer up. The player
 * comes from the game-start message or, if that has not been received by Start, from HudMatch.
 * Start then lists the button with DebugOptions and hides it, and the IsActiveShoot property shows
 * it again when written.
 */
using Qentor.Common;
using Qentor.Game.Characters;
using Qentor.Messages.Game;
using Qentor.Ui;

namespace Qentor;

/// <summary>
/// A debug fire button, hidden unless switched on from the debug console's options panel, where it
/// is listed while it lives.
/// </summary>
public class ButtonWithEvents : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public const string OptionsTitle = "Shoot button";

    private bool isActiveShoot;
    private Character? player;
    private PlayerController? playerController;

    /// <summary>Writing shows or hides the button's object to match.</summary>
    [DisplayName("Show shoot button")]
    public bool IsActiveShoot
    {
        get => isActiveShoot;
        set
        {
            isActiveShoot = value;
            GameObject.SetActive(value);
        }
    }

    protected override void Awake() => MessagesSystem.AddListener<GameStartMessage>(OnGameStart);

    protected override void Start()
    {
        // Keeps a player already delivered by the message and asks HudMatch only when there is
        // none.
        if (player is null)
        {
            player = HudMatch.Player;
            playerController = player?.Controller as PlayerController;
        }
        DebugOptions.Register(this, OptionsTitle);
        // Goes through the property so that the flag and the object's active state agree.
        IsActiveShoot = false;
    }

    protected override void OnDestroy()
    {
        MessagesSystem.RemoveListener<GameStartMessage>(OnGameStart);
        DebugOptions.Unregister(this);
    }

    public void OnPointerDown(PointerEventData eventData) => SetTrigger(true);

    public void OnPointerUp(PointerEventData eventData) => SetTrigger(false);

    private void SetTrigger(bool value)
    {
        // Before a player with a weapon controller is bound, presses are ignored.
        if (playerController is not null && playerController.WeaponController != null)
        {
            playerController.WeaponController.DebugShootTrigger = value;
        }
    }

    private void OnGameStart(object? sender, GameStartMessage msg)
    {
        player = msg.Game.Player;
        playerController = player?.Controller as PlayerController;
    }
}
