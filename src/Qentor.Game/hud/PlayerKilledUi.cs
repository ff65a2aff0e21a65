/*
 * Shows a notice from the moment the user's character dies until it respawns. OnKilled and
 * OnRespawned receive match messages, pass over those about other characters, and switch only the
 * child view on or off. The component sits on the parent panel, so hiding the view does not
 * disable it or end its subscriptions. Build makes the panel and hands the component its label and
 * view.
 */
using Qentor;
using Qentor.Data;
using Qentor.Ui;
using static Qentor.Ui.HudParts;
using Qentor.Common;
using Qentor.Messages.Game;

namespace Ui;

/// <summary>The notice with the killer's name while the user's character is dead.</summary>
public class PlayerKilledUi : MonoBehaviour
{
    public Label killer = null!;
    public GameObject view = null!;

    protected override void Awake() => view.SetActive(false);

    protected override void OnEnable()
    {
        MessagesSystem.AddListener<CharacterIsKilled>(OnKilled);
        MessagesSystem.AddListener<CharacterRespawned>(OnRespawned);
    }

    protected override void OnDisable()
    {
        MessagesSystem.RemoveListener<CharacterIsKilled>(OnKilled);
        MessagesSystem.RemoveListener<CharacterRespawned>(OnRespawned);
    }

    private void OnKilled(object? sender, CharacterIsKilled msg)
    {
        if (!msg.Victim.Data.IsUserPlayer)
        {
            return;
        }
        // A death without a killer still shows the notice, with an empty name. The text is set
        // before the view appears, so the name from an earlier death is not shown.
        killer.Text = msg.Killer is { } k ? k.Data.Name : string.Empty;
        view.SetActive(true);
    }

    private void OnRespawned(object? sender, CharacterRespawned msg)
    {
        if (msg.Character.Data.IsUserPlayer)
        {
            view.SetActive(false);
        }
    }

    /// <summary>The death notice, just above the crosshair; the capture message, the end banner and the kill banner stack around it.</summary>
    internal static void Build(Hud hud, GameObject root)
    {
        var death = Panel(root, "DeathNotice", new Vector2(0.5f, 0.5f), new Vector2(0f, 132f), new Vector2(540f, 70f), new Vector2(0.5f, 0.5f));
        Tag(death.GameObject, UiGroup.Messages);
        var deathView = Stretch(death.GameObject, "View");
        var deathBack = Img(deathView, "Back", HudSprites.Rounded(540, 70, 20f), PanelColor);
        FillParent(deathBack.GameObject);
        var skull = Img(deathView, "Skull", HudSprites.Skull(52), DamageColor);
        Place(skull.RectTransform, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(52f, 52f), new Vector2(0f, 0.5f));
        // The name is shifted 30 units right of the middle to leave room for the skull, which
        // covers 20 to 72 units from the left edge.
        var killer = Text(deathView, "Killer", string.Empty, 40f, TextAnchor.MiddleCenter, TeamColor.Red);
        Place(killer.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(440f, 70f));
        var notice = death.GameObject.AddComponent<global::Ui.PlayerKilledUi>();
        notice.killer = killer;
        notice.view = deathView;
        hud.PlayerKilledUi = notice;
    }
}
