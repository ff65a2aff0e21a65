using Qentor.Game;

namespace Qentor.Ui;

/// <summary>One hit arc: turned clockwise on screen by the bearing of the shot's origin and faded out over its life.</summary>
public class DamageArcUi : MonoBehaviour
{
    public Image image = null!;
    public Vector3 damagePoint;
    public float animationTime = 0.5f;
    public float currentTime;

    public void Init(Vector3 position)
    {
        damagePoint = position;
        animationTime = currentTime = GameSettings.Instance.DamageArcFadeOutTime;
    }

    protected override void Update()
    {
        if (HudMatch.Player is not { } player)
        {
            return;
        }
        if (currentTime > 0f)
        {
            currentTime -= Time.DeltaTime;
            image.Alpha = currentTime / animationTime;
        }
        else
        {
            Destroy(GameObject);
        }
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Bearing(player.Transform, damagePoint) * Mathf.Deg2Rad);
    }

    /// <summary>
    /// Degrees clockwise from the character's facing to the point, on the ground plane: 0 ahead, 90 right,
    /// 180 behind, 270 left. A point straight above or below gives 0.
    /// </summary>
    public static float Bearing(Transform from, Vector3 point)
    {
        var f = Flat(from.Forward);
        var d = Flat(point - from.Position);
        float a = Angle(f, d);
        return Angle(Flat(from.Right), d) > 90f ? 360f - a : a;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private static float Angle(Vector3 a, Vector3 b)
    {
        float len = a.Length() * b.Length();
        if (len < 1e-12f)
        {
            return 0f;
        }
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / len, -1f, 1f)) * Mathf.Rad2Deg;
    }
}
