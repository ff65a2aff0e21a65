/*
 * Keeps a checkpoint's own material in step with the state of its CheckPoint. Awake starts
 * listening for spot messages, Start builds the material and subscribes to the capture events, and
 * OnDestroy undoes both. These triggers lead to Repaint, which recomputes the whole look from the
 * checkpoint, the preset colours and the stored alpha, so an extra call is harmless.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Messages.Game;

namespace Qentor.Game;

/// <summary>
/// Colours a checkpoint's model by its owner and shows a running capture as a fill between the
/// two team colours; the model turns see-through while the user stands on one of its spots.
/// </summary>
public class CheckpointPaint : MonoBehaviour
{
    public const string Color1 = "_Color1";
    public const string Color2 = "_Color2";
    public const string FillProp = "_Fill";

    public Material? customMaterial;
    public bool dontUseFill;

    private CheckPoint checkPoint = null!;
    private Material? material;
    /// <summary>
    /// Stored because Repaint rebuilds the colours from the preset; without it the next capture
    /// step would make the model opaque again under the user.
    /// </summary>
    private float alpha = 1f;
    private bool subscribed;

    /// <summary>This point's own copy of its material, made on the first frame.</summary>
    public Material? PaintMaterial => material;

    protected override void Awake()
    {
        checkPoint = GetComponent<CheckPoint>()!;
        MessagesSystem.AddListener<TeamPointReachedMessage>(OnTeamPointReached);
        MessagesSystem.AddListener<TeamPointLeavedMessage>(OnTeamPointLeaved);
    }

    protected override void Start()
    {
        var settings = GameSettings.Instance;
        // Chosen here, not in Awake, because IsCapturable depends on the spots CheckPoint collects
        // in its own Awake. A custom material wins in both cases.
        Material? source = !checkPoint.IsCapturable || dontUseFill
            ? customMaterial ?? settings.GetChekpoinMaterial(checkPoint.CurrentTeam)
            : customMaterial ?? settings.RedBlueCheckPointMaterial;
        // Copying keeps this point's colours and fill out of the source material, which other
        // checkpoints may use too.
        material = source is null ? new Material("Standard") : new Material(source);
        foreach (var renderer in GetComponentsInChildren<Renderer>())
        {
            renderer.SharedMaterial = material;
        }
        UAPreset.Instance.OnUpdateSettings += Repaint;
        checkPoint.OnProcessCapturing += Repaint;
        checkPoint.OnResetCapturing += Repaint;
        checkPoint.OnFinishCapturing += Repaint;
        subscribed = true;
        Repaint();
    }

    protected override void OnDestroy()
    {
        MessagesSystem.RemoveListener<TeamPointReachedMessage>(OnTeamPointReached);
        MessagesSystem.RemoveListener<TeamPointLeavedMessage>(OnTeamPointLeaved);
        // An object destroyed before its first frame has only the Awake listeners to remove.
        if (subscribed)
        {
            UAPreset.Instance.OnUpdateSettings -= Repaint;
            checkPoint.OnProcessCapturing -= Repaint;
            checkPoint.OnResetCapturing -= Repaint;
            checkPoint.OnFinishCapturing -= Repaint;
        }
    }

    public void Repaint()
    {
        // Only the point's look: with nothing drawn a capture's every step need not repaint it.
        if (material is null || Runtime.NothingDraws)
        {
            return;
        }
        var preset = UAPreset.Instance;
        var blue = preset.BlueTeamBuildingColor with { A = alpha };
        var red = preset.RedTeamBuildingColor with { A = alpha };
        // A point of nobody is painted as Red.
        var own = checkPoint.CurrentTeam == TeamType.Blue ? blue : red;
        var other = checkPoint.CurrentTeam == TeamType.Blue ? red : blue;
        if (!checkPoint.IsCapturable || dontUseFill)
        {
            material.Color = own;
            return;
        }
        material.SetColor(Color1, own);
        material.SetColor(Color2, other);
        // The fill needs the IsCapturing test because CapturingProgress reads 1 at rest. A Blue
        // point with 3.5 s of 7 s left gets blue, red and 0.5; once taken, red becomes the own
        // colour and the fill returns to 0.
        material.SetFloat(FillProp, checkPoint.IsCapturing ? checkPoint.CapturingProgress : 0f);
    }

    /// <summary>
    /// The bus delivers spot messages about other checkpoints and bots too, so both the user and
    /// the owner of the spot must match.
    /// </summary>
    private bool IsUserOnOwnSpot(TeamPoint point, Game.Characters.Character? character)
        => character != null && character!.Data.IsUserPlayer && point.Owner == checkPoint;

    private void OnTeamPointReached(object? sender, TeamPointReachedMessage message)
    {
        if (IsUserOnOwnSpot(message.Point, message.Character))
        {
            alpha = GameSettings.Instance.ObstacleAlpha;
            Repaint();
        }
    }

    private void OnTeamPointLeaved(object? sender, TeamPointLeavedMessage message)
    {
        if (IsUserOnOwnSpot(message.Point, message.Character))
        {
            alpha = 1f;
            Repaint();
        }
    }
}
