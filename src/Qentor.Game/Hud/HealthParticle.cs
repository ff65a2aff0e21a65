using System.Collections;
using Qentor.Game;
using static Qentor.Ui.HudParts;

namespace Qentor.Ui;

/// <summary>A damage number such as "-25" that is thrown up in an arc, falls back, fades and goes.</summary>
public class HealthParticle : MonoBehaviour
{
    public Label text = null!;

    private Vector3 nativeScale = Vector3.One;

    /// <summary>The velocity of the current flight, world units per second.</summary>
    public Vector3 Velocity { get; private set; }

    public void Init(int amount, bool critical)
    {
        var p = HealthParticlesParams.Instance;
        text.Text = string.Format("-{0}", amount);
        text.Color = critical ? p.CriticalColor : p.RegularColor;
        // The width is stored as a fraction of the glyph size.
        text.OutlineWidth = p.OutlineWidth * text.FontSize * 0.25f;
        text.OutlineColor = p.OutlineColor;
        nativeScale = Transform.LocalScale;
        StartCoroutine(Fly(p));
    }

    private IEnumerator Fly(HealthParticlesParams p)
    {
        float life = p.LifeTime;
        var drawn = Random.State;
        float speed = p.StartSpeed + Random.Range(0f, p.StartSpeedDelta);
        float angle = Random.Range(-p.StartAngle, p.StartAngle);
        if (Qentor.Game.Content.GameScenes.HudAddedToReplay)
        {
            Random.State = drawn;
        }
        var up = Vector3.Transform(Vector3.UnitY, Transform.Rotation);
        Velocity = Vector3.Transform(up, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Mathf.Deg2Rad)) * speed;
        while (life > 0f)
        {
            float dt = Time.DeltaTime;
            Transform.Position += Velocity * dt;
            Velocity += -Vector3.UnitY * p.Gravity * dt;
            float t = 1f - life / p.LifeTime;
            text.Alpha = p.Alpha?.Evaluate(t) ?? 1f;
            // Scaled from the native size rather than compounded frame by frame, so the look does not depend on the frame rate.
            Transform.LocalScale = nativeScale * (p.Scale?.Evaluate(t) ?? 1f);
            life -= dt;
            yield return null;
        }
        Destroy(GameObject);
    }

    internal static void Build(GameObject go)
    {
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 80f);
        go.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        go.Transform.LocalScale = new Vector3(0.005f);
        go.AddComponent<Billboard>();
        var text = Text(go, "Text", string.Empty, 64f, Color.White, TextAnchor.MiddleCenter);
        FillParent(text.GameObject);
        go.AddComponent<HealthParticle>().text = text;
    }
}
