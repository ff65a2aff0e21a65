using Qentor.Common;
using Qentor.Game;
using Qentor.Messages.Game;

namespace Qentor.Ui;

/// <summary>
/// Beside the death notice's killer name: an arrow that points where the killer shot from, turned by
/// its bearing from the view at the moment of death (up is ahead), and the whole seconds left until the
/// user's respawn, counted down in game time from the respawn wait of the settings.
/// </summary>
public sealed class DeathDetailsUi : MonoBehaviour
{
    public RectTransform arrow = null!;
    public Label countdown = null!;

    private static Sprite? arrowSprite;

    private float left;
    private bool counting;

    /// <summary>The arrow's shape, made once.</summary>
    internal static Sprite ArrowSprite => arrowSprite is { } s && s ? s : arrowSprite = SpriteFactory.Triangle(22, 26, "DeathFromArrow");

    /// <summary>Degrees clockwise from the view's facing to the killer when the user died.</summary>
    public float Bearing { get; private set; }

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

    /// <summary>The countdown's text for <paramref name="seconds"/> left: whole seconds, rounded up, never below 1 while waiting.</summary>
    public static string CountdownText(float seconds)
        => "Respawn in " + Math.Max(1, (int)MathF.Ceiling(seconds - 1e-4f)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (!counting)
        {
            return;
        }
        left = MathF.Max(0f, left - Time.DeltaTime);
        countdown.Text = CountdownText(left);
    }

    private void OnKilled(object? sender, CharacterIsKilled msg)
    {
        if (!msg.Victim.Data.IsUserPlayer)
        {
            return;
        }
        var from = Camera.Main is { } camera && camera != null ? camera.Transform : msg.Victim.Transform;
        bool known = msg.Killer is { } killer && killer != null;
        Bearing = known ? DamageArcUi.Bearing(from, msg.Killer!.Transform.Position) : 0f;
        arrow.GameObject.SetActive(known);
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Bearing * Mathf.Deg2Rad);
        left = GameSettings.Instance.PlayerRespawnTime;
        counting = true;
        countdown.Text = CountdownText(left);
    }

    private void OnRespawned(object? sender, CharacterRespawned msg)
    {
        if (msg.Character.Data.IsUserPlayer)
        {
            counting = false;
        }
    }
}
