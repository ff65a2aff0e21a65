using Qentor.Common;
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game;

/// <summary>Look and motion of the floating damage numbers, stored as "HealthParticlesParams".</summary>
public sealed class HealthParticlesParams : ScriptableSingleton<HealthParticlesParams>
{
    [SerializeField] internal string prefabHealthParticle = string.Empty;
    [SerializeField] internal Color regularColor;
    [SerializeField] internal Color criticalColor;
    [SerializeField] internal Color outlineColor;
    [SerializeField] internal float outlineWidth;
    [SerializeField] internal AnimationCurve? alpha;
    [SerializeField] internal AnimationCurve? scale;
    [SerializeField] internal float startAngle = 45f;
    [SerializeField] internal float startSpeed = 1f;
    [SerializeField] internal float startSpeedDelta = 0.3f;
    [SerializeField] internal float gravity = 1f;
    [SerializeField] internal float lifeTime = 1f;

    /// <summary>Template of one damage number.</summary>
    public Prefab? PrefabHealthParticle => AssetRefs.Resolve<Prefab>(prefabHealthParticle, nameof(HealthParticlesParams), nameof(prefabHealthParticle));

    public Color RegularColor => regularColor;

    public Color CriticalColor => criticalColor;

    /// <summary>Outline colour in bytes, as the text outline takes it.</summary>
    public Color32 OutlineColor => outlineColor.ToColor32();

    public float OutlineWidth => outlineWidth;

    /// <summary>Opacity over the normalised life time.</summary>
    public AnimationCurve? Alpha => alpha;

    /// <summary>Scale over the normalised life time.</summary>
    public AnimationCurve? Scale => scale;

    /// <summary>Launch angle above the horizontal, in degrees.</summary>
    public float StartAngle => startAngle;

    public float StartSpeed => startSpeed;

    public float StartSpeedDelta => startSpeedDelta;

    public float Gravity => gravity;

    /// <summary>Seconds a number stays on screen.</summary>
    public float LifeTime => lifeTime;
}
