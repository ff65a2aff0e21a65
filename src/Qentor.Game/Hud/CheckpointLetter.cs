using Qentor.Data;
using Qentor.Game;

namespace Qentor.Ui;

/// <summary>
/// The letter a checkpoint's button shows, held over the point in the world in its owner's colour,
/// so that a button maps to a place. The window draws every live letter over the finished scene and
/// under the HUD, facing the camera and never hidden by the level.
/// </summary>
public sealed class CheckpointLetter : MonoBehaviour
{
    /// <summary>Height of the letter's middle over the point's origin, in metres: over the cover and a standing fighter.</summary>
    public const float Height = 3.2f;

    private static readonly List<CheckpointLetter> Live = new();

    public CheckPoint point = null!;
    public string letter = string.Empty;

    /// <summary>
    /// How much the letters show: that of the checkpoint buttons' interface group, so a recording that
    /// hides the checkpoint interface in the creative preset hides the letters with it.
    /// </summary>
    public static float GroupAlpha { get; set; } = 1f;

    /// <summary>Every letter of the scene.</summary>
    public static IReadOnlyList<CheckpointLetter> All => Live;

    /// <summary>Where the letter stands in the world.</summary>
    public Vector3 Anchor => Transform.Position + Vector3.UnitY * Height;

    /// <summary>The owner's colour, as the checkpoint's bar and button show it.</summary>
    public Color Colour => CheckPointProgressBar.TeamColorOf(point == null ? TeamType.Unknown : point.CurrentTeam);

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);
}
