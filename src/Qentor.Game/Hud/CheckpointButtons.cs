using Qentor.Common;
using Qentor.Game;
using Qentor.Messages.Game;
using static Qentor.Ui.HudParts;

namespace Qentor.Ui;

/// <summary>Makes one checkpoint button per capturable checkpoint, in the match's order, when the checkpoints are known.</summary>
public class CheckpointButtons : MonoBehaviour
{
    public Prefab<CheckpointUi> buttonPrefab = null!;

    protected override void OnEnable() => MessagesSystem.AddListener<CheckPointsInitialized>(OnInitialized);

    protected override void OnDisable() => MessagesSystem.RemoveListener<CheckPointsInitialized>(OnInitialized);

    private CanvasGroup? group;

    protected override void Awake() => group = GetComponent<CanvasGroup>();

    protected override void LateUpdate() => CheckpointLetter.GroupAlpha = group is not null ? group.Alpha : 1f;

    protected override void OnDestroy() => CheckpointLetter.GroupAlpha = 1f;

    /// <summary>The short name a checkpoint is shown by: its object's name without the level's "CheckPoint " prefix.</summary>
    public static string ShortName(CheckPoint point)
    {
        const string prefix = "CheckPoint ";
        string name = point.GameObject.Name;
        return name.StartsWith(prefix, StringComparison.Ordinal) ? name[prefix.Length..] : name;
    }

    private void OnInitialized(object? sender, CheckPointsInitialized msg)
    {
        foreach (var point in msg.CheckPoints)
        {
            var ui = buttonPrefab.Instantiate(Transform);
            ui.teamPoint = point;
            if (ui.GetComponentInChildren<Label>(includeInactive: true) is { } letter)
            {
                letter.Text = ShortName(point);
            }
            ui.GameObject.Name = "Checkpoint button " + ShortName(point);
            var mark = point.GameObject.GetComponent<CheckpointLetter>() ?? point.GameObject.AddComponent<CheckpointLetter>();
            mark.point = point;
            mark.letter = ShortName(point);
        }
    }

    // The row of buttons at the bottom centre, lifted over the health bar's height, in reference units.
    internal const float RowLift = 130f;
    internal static readonly Vector2 RowSize = new(700f, 132f);
    private const float Spacing = 16f;

    internal static void Build(Hud hud, GameObject root)
    {
        var row = Panel(root, "CheckpointButtons", new Vector2(0.5f, 0f), new Vector2(0f, RowLift), RowSize);
        Tag(row.GameObject, UiGroup.CheckPoints);
        row.GameObject.AddComponent<HudRow>().spacing = Spacing;
        var buttons = row.GameObject.AddComponent<CheckpointButtons>();
        buttons.buttonPrefab = new Prefab<CheckpointUi>("CheckpointButton", CheckpointUi.Build);
        hud.CheckpointButtons = buttons;
    }
}
