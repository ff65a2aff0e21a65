using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;

namespace Qentor.Game;

/// <summary>
/// Which characters of the match carry an outline: the enemy the user's aim holds, in the enemy
/// team's colour, and the user's teammates where level geometry hides them from the view camera
/// (the back mask draws only the hidden part), in the user's team colour. Presentation only: it
/// reads the match and changes nothing the match plays by.
/// </summary>
public class MatchOutlines : MonoBehaviour
{
    /// <summary>Teammates farther than this from the view camera get no outline: too small to help, and the effect costs a frame's worth of passes.</summary>
    public const float TeammateRange = 40f;

    private readonly Dictionary<Character, Outlinable> outlines = new();

    // Runs in Update so the outliner, which records in LateUpdate, sees this frame's choice.
    protected override void Update()
    {
        var game = GameController.Instance;
        var user = game?.Player;
        if (game is null || user == null)
        {
            return;
        }
        var cam = Camera.Main;
        var target = user.GetComponent<TargetFinderController>()?.CurrentTarget;
        var held = target is { isFind: true } ? target.character : null;
        foreach (var c in game.Characters)
        {
            if (c == null || c == user)
            {
                continue;
            }
            var outline = OutlineOf(c);
            bool enemy = c.Team != user.Team;
            bool show = !c.IsDead && (enemy ? c == held : cam is not null && HiddenInView(cam, c));
            if (show)
            {
                outline.Mask = enemy ? Outlinable.OutlineMask.None : Outlinable.OutlineMask.Back;
                var colour = TeamColour(c.Team);
                if (outline.OutlineColor != colour)
                {
                    outline.OutlineColor = colour;
                }
            }
            if (outline.Enabled != show)
            {
                outline.Enabled = show;
            }
        }
    }

    private Outlinable OutlineOf(Character c)
    {
        if (!outlines.TryGetValue(c, out var o) || o == null)
        {
            o = c.GetComponent<Outlinable>() ?? c.GameObject.AddComponent<Outlinable>();
            o.AddAllChildMeshesToRenderingList();
            o.Enabled = false;
            outlines[c] = o;
        }
        return o;
    }

    // In front of the camera, inside the view and within range, with a level box between the camera and the body's centre.
    private static bool HiddenInView(Camera cam, Character c)
    {
        var centre = c.CenterPoint.Position;
        var v = cam.WorldToViewportPoint(centre);
        if (v.Z <= 0f || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f)
        {
            return false;
        }
        var eye = cam.Transform.Position;
        var to = centre - eye;
        float d = to.Length();
        return d > 1e-3f && d <= TeammateRange && Physics.Raycast(eye, to / d, d, 1 << Content.ContentLayers.Level, QueryTriggerInteraction.Ignore);
    }

    // The creative preset's body colour of the team, fully opaque.
    private static Color TeamColour(TeamType team)
    {
        var c = team == TeamType.Blue ? UAPreset.Instance.BlueTeamColor : UAPreset.Instance.RedTeamColor;
        return c with { A = 1f };
    }
}
