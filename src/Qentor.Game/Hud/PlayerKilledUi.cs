/*
 * Puts up the killer's name when the user's character is killed and takes it down when that
 * character respawns. Build makes the panel and gives the component its label and view, after
 * which the two message handlers do the work. The component sits on the outer panel and switches
 * just the child view, so hiding the notice does not disable the component or end its
 * subscriptions.
 */
using Qentor;
using Qentor.Common;
using Qentor.Data;
using Qentor.Game.Menus;
using Qentor.Messages.Game;
using Qentor.Ui;
using static Qentor.Ui.HudParts;

namespace Ui;

/// <summary>The notice with the killer's name while the user's character is dead.</summary>
public class PlayerKilledUi : MonoBehaviour
{
    public Label killer = null!;
    public GameObject view = null!;

    protected override void Awake() => view.SetActive(false);

    /// <summary>
    /// Subscriptions last from enable to disable, so each listener added here needs its matching
    /// removal in OnDisable; otherwise enabling again would add to those still registered.
    /// </summary>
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
        // A death without a killer still shows the notice, with the name cleared so that the
        // previous killer's does not linger.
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

    /// <summary>
    /// The death notice, just above the crosshair; the capture message, the end banner and the kill banner
    /// stack around it. After the killer's name it shows where the shot came from and the respawn countdown.
    /// </summary>
    internal static void Build(Hud hud, GameObject root)
    {
        const float width = 660f, height = 70f;
        var death = Panel(root, "DeathNotice", new Vector2(0.5f, 0.5f), new Vector2(0f, 132f), new Vector2(width, height), new Vector2(0.5f, 0.5f));
        Tag(death.GameObject, UiGroup.Messages);
        var deathView = Stretch(death.GameObject, "View");
        var deathBack = Img(deathView, "Back", PanelColor, HudSprites.Rounded((int)width, (int)height, 20f));
        FillParent(deathBack.GameObject);
        var left = new Vector2(0f, 0.5f);
        var skull = Img(deathView, "Skull", DamageColor, HudSprites.Skull(52));
        // The parts run left to right inside the 660 width: skull 20 to 72, name 82 to 382,
        // countdown 470 to 650, with the ring between name and countdown.
        Place(skull.RectTransform, left, new Vector2(20f, 0f), new Vector2(52f, 52f), left);
        var killer = Text(deathView, "Killer", string.Empty, 40f, TeamColor.Red, TextAnchor.MiddleCenter);
        Place(killer.RectTransform, left, new Vector2(82f, 0f), new Vector2(300f, height), left);
        var arrowHolder = UiBuild.Rect(deathView.Transform, "From", left, new Vector2(412f, 0f), new Vector2(48f, 48f));
        var ring = Img(arrowHolder.GameObject, "Ring", Color.White with { A = 0.5f }, HudSprites.Ring(48, 3f));
        FillParent(ring.GameObject);
        var arrow = Img(ring.GameObject, "Arrow", DamageColor, DeathDetailsUi.ArrowSprite);
        Place(arrow.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(22f, 26f));
        var countdown = Text(deathView, "Respawn", string.Empty, 28f, Color.White, TextAnchor.MiddleLeft);
        Place(countdown.RectTransform, left, new Vector2(470f, 0f), new Vector2(180f, height), left);
        var notice = death.GameObject.AddComponent<global::Ui.PlayerKilledUi>();
        notice.killer = killer;
        notice.view = deathView;
        hud.PlayerKilledUi = notice;
        // The details component is given the ring's transform, not the arrow's: the arrow is the
        // ring's child, set 8 units off its centre, so turning the ring carries the arrow around
        // it.
        death.GameObject.AddComponent(new DeathDetailsUi { arrow = ring.RectTransform, countdown = countdown });
    }
}
