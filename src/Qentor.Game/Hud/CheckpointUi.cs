using System.Collections;
using Qentor.Data;
using Qentor.Game;
using Qentor.Game.Characters;
using static Qentor.Ui.HudParts;
using State = Qentor.Game.Characters.CharacterController.State;

namespace Qentor.Ui;

/// <summary>
/// The button that walks the user's character to a free standing spot of one checkpoint. It shows a
/// busy marker instead of its graphic when the user's team cannot stand there, and steps aside while
/// the user aims or walks. Shows happen at once; hides wait <see cref="GameSettings.ButtonsHideDelayMs"/> of real
/// time, and a pending hide still runs when a show comes in between. It must sit on an object that
/// stays active (the button is a child), since its routines run the deferred hides.
/// </summary>
public class CheckpointUi : MonoBehaviour
{
    public CheckPoint teamPoint = null!;
    public Button button = null!;
    public GameObject busyPoint = null!;

    // One pending hide per object: the request repeats every frame and one wait is enough.
    private readonly HashSet<GameObject> hiding = new();

    protected override void Awake() => button.OnClick.AddListener(OnClick);

    protected override void OnDestroy() => button.OnClick.RemoveListener(OnClick);

    protected override void Update()
    {
        var player = HudMatch.Player;
        var free = player is null || teamPoint == null ? null : teamPoint.GetFreeTeamPoint(player);
        Request(busyPoint, free is null);
        if (button.TargetGraphic is { } graphic)
        {
            Request(graphic.GameObject, free is not null);
        }
        var controller = player?.Controller;
        bool showButton = controller is not null && !controller.IsAiming && controller.CurrentState != State.MoveToPoint;
        Request(button.GameObject, showButton);
    }

    /// <summary>Sends the user's character to the checkpoint's free spot; nothing when there is none.</summary>
    public static void MoveToFreeSpot(CheckPoint checkPoint)
    {
        var player = HudMatch.Player;
        if (player is null || checkPoint == null || checkPoint.GetFreeTeamPoint(player) is not { } spot)
        {
            return;
        }
        player.Controller.MoveTo(spot);
    }

    private void OnClick() => MoveToFreeSpot(teamPoint);

    // The hide is a real-time wait so that it also runs while game time is frozen for a recording.
    private void Request(GameObject target, bool visible)
    {
        if (visible)
        {
            if (!target.ActiveSelf)
            {
                target.SetActive(true);
            }
            return;
        }
        if (target.ActiveSelf && hiding.Add(target))
        {
            StartCoroutine(HideLater(target));
        }
    }

    private IEnumerator HideLater(GameObject target)
    {
        yield return new WaitForSecondsRealtime(GameSettings.Instance.ButtonsHideDelayMs / 1000f);
        hiding.Remove(target);
        if (target && target.ActiveSelf)
        {
            target.SetActive(false);
        }
    }

    internal static void Build(GameObject slot)
    {
        const int size = 120;
        slot.AddComponent<RectTransform>().SizeDelta = new Vector2(size, size);
        var buttonGo = new GameObject("Button");
        buttonGo.Transform.SetParent(slot.Transform, false);
        buttonGo.AddComponent<RectTransform>();
        FillParent(buttonGo);
        // The hit area stays while the graphic swaps with the busy marker.
        var hit = buttonGo.AddComponent<Image>();
        hit.Sprite = HudSprites.Disc(size);
        hit.Color = Color.Clear;
        // Free for the user: the owner's fill inside a white ring. Busy: the same fill at half strength,
        // struck through, with no ring.
        var graphic = Img(buttonGo, "Graphic", CheckpointButtonLook.OwnerColor(TeamType.Unknown), HudSprites.Disc(size - 16));
        Place(graphic.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 16, size - 16));
        graphic.RaycastTarget = false;
        var ring = Img(graphic.GameObject, "Ring", Color.White, HudSprites.Ring(size, 6f));
        Place(ring.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var busy = Img(buttonGo, "Busy", CheckpointButtonLook.OwnerColor(TeamType.Unknown) with { A = CheckpointButtonLook.BusyAlpha }, HudSprites.Disc(size - 16));
        Place(busy.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 16, size - 16));
        busy.RaycastTarget = false;
        busy.GameObject.SetActive(false);
        var letter = Text(buttonGo, "Letter", string.Empty, 56f, Color.White, TextAnchor.MiddleCenter);
        FillParent(letter.GameObject);
        // After the letter, so the letter reads as struck out too; it shows while the busy marker does.
        var slash = Img(buttonGo, "Slash", CheckpointButtonLook.SlashColor, HudSprites.Slash(size - 16, 12f));
        Place(slash.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 16, size - 16));
        slash.GameObject.SetActive(false);
        var button = buttonGo.AddComponent<Button>();
        button.TargetGraphic = graphic;
        buttonGo.AddComponent<ButtonFeedback>().target = buttonGo.Transform;
        var ui = slot.AddComponent<CheckpointUi>();
        ui.button = button;
        ui.busyPoint = busy.GameObject;
        var look = slot.AddComponent<CheckpointButtonLook>();
        look.ui = ui;
        look.fill = graphic;
        look.busyFill = busy;
        look.letter = letter;
        look.slash = slash.GameObject;
    }
}

/// <summary>
/// Paints a checkpoint button in its owner's colour, the one the checkpoint's bar at the top uses
/// (grey while nobody holds it), strikes it through while the busy marker shows, and dims the letter
/// once the busy marker stands in for the button.
/// </summary>
public sealed class CheckpointButtonLook : MonoBehaviour
{
    public const float BusyAlpha = 0.5f;
    public static readonly Color SlashColor = new(0.05f, 0.06f, 0.08f, 0.9f);

    public CheckpointUi ui = null!;
    public Image fill = null!;
    public Image busyFill = null!;
    public Label letter = null!;
    public GameObject slash = null!;

    /// <summary>The fill of a checkpoint held by <paramref name="team"/>, as its bar at the top shows it.</summary>
    public static Color OwnerColor(TeamType team) => CheckPointProgressBar.TeamColorOf(team);

    protected override void LateUpdate()
    {
        var owner = ui.teamPoint == null ? TeamType.Unknown : ui.teamPoint.CurrentTeam;
        var colour = OwnerColor(owner);
        fill.Color = colour;
        busyFill.Color = colour with { A = BusyAlpha };
        if (slash.ActiveSelf != ui.busyPoint.ActiveSelf)
        {
            slash.SetActive(ui.busyPoint.ActiveSelf);
        }
        bool busy = ui.busyPoint.ActiveSelf && !fill.GameObject.ActiveSelf;
        letter.Color = Color.White with { A = busy ? BusyAlpha : 1f };
    }
}
