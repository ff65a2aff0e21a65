/*
 * Keeps the weapon icon in step with the weapon in use. The start message supplies the weapon
 * already held when the match begins, and change messages supply later ones; both end in Show.
 * Build creates the panel with the icon disabled, so nothing is drawn until one of them arrives.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Messages.Game;
using static Qentor.Ui.HudParts;

namespace Qentor.Ui;

/// <summary>The icon of the user's current weapon.</summary>
public class WeaponUI : MonoBehaviour
{
    public Image image = null!;

    protected override void Awake()
    {
        MessagesSystem.AddListener<WeaponChangedMessage>(OnWeaponChanged);
        MessagesSystem.AddListener<GameStartMessage>(OnGameStart);
    }

    protected override void OnDestroy()
    {
        MessagesSystem.RemoveListener<WeaponChangedMessage>(OnWeaponChanged);
        MessagesSystem.RemoveListener<GameStartMessage>(OnGameStart);
    }

    private void OnGameStart(object? sender, GameStartMessage msg)
    {
        // Skipped when there is no player, its controller is of another kind or it has no weapon
        // yet; the icon then waits for a change message.
        if (msg.Game.Player?.Controller is PlayerController pc && pc.WeaponController != null)
        {
            Show(pc.WeaponController.Type);
        }
    }

    private void OnWeaponChanged(object? sender, WeaponChangedMessage msg) => Show(msg.WeaponController.Type);

    /// <summary>Shows the icon of <paramref name="type"/> at its native size; <see cref="WeaponType.None"/> hides the image.</summary>
    public void Show(WeaponType type)
    {
        image.Enabled = type != WeaponType.None;
        image.Sprite = GameSettings.Instance.GetWeaponSprite(type);
        // Must follow the sprite's assignment, because the size is taken from the sprite.
        image.SetNativeSize();
    }

    // The weapon's panel in the top right corner, in reference units.
    private static readonly Vector2 PanelSize = new(200f, 96f);
    /// <summary>
    /// The icon's size as built; Show resizes it to the sprite it sets.
    /// </summary>
    private static readonly Vector2 IconSize = new(128f, 64f);
    private const float CornerRadius = 18f;

    internal static void Build(Hud hud, GameObject root)
    {
        var panel = Panel(root, "Weapon", new Vector2(1f, 1f), new Vector2(-Margin, -Margin), PanelSize);
        Tag(panel.GameObject, UiGroup.StaticUi);
        var back = Img(panel.GameObject, "Back", PanelColor, HudSprites.Rounded((int)PanelSize.X, (int)PanelSize.Y, CornerRadius));
        FillParent(back.GameObject);
        var icon = Img(panel.GameObject, "Icon", Color.White, null);
        icon.RaycastTarget = false;
        Place(icon.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, IconSize);
        icon.Enabled = false;
        var weapon = panel.GameObject.AddComponent<WeaponUI>();
        weapon.image = icon;
        hud.WeaponUI = weapon;
    }
}
