/*
 * Assembles the projectile prefab that the bot's weapon fires: a scaled sphere with a trail, a
 * tracer core, the Projectile component and the impact spawner. The impact prefabs are looked up
 * by name while Build runs, so they have to be registered by then.
 */
using Qentor.Kit;

namespace Qentor.Game.Models;

/// <summary>The bots' bullet: a small glowing slug with a fading trail.</summary>
public static class ProjectileTemplate
{
    public const string Name = "BotProjectile";

    public static Prefab<Projectile> Prefab { get; } = new(Name, Build);

    private static void Build(GameObject root)
    {
        root.Name = Name;
        root.AddComponent<MeshFilter>().SharedMesh = Mesh.GetPrimitive(PrimitiveType.Sphere);
        root.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.UnlitName) { Color = new Color(1f, 0.85f, 0.4f) };
        root.Transform.LocalScale = new Vector3(0.08f);
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.08f;
        trail.StartWidth = 0.06f;
        trail.EndWidth = 0f;
        trail.MaxWidthPerDistance = WeaponTemplates.TracerWidthPerDistance;
        // Both ends have the same colour and only alpha falls to 0, so the tail fades without
        // changing hue.
        trail.ColorGradient = Gradient.FromColors(new Color(1f, 0.8f, 0.3f), new Color(1f, 0.8f, 0.3f, 0f));
        WeaponTemplates.TracerCore(root.Transform, 0.05f, 0.02f);
        var projectile = root.AddComponent<Projectile>();
        // At the bot weapon's speed of 90 this allows a flight of about 180 units.
        projectile.lifetime = 2f;
        var impacts = root.AddComponent<EnvHitParticleSpawner>();
        impacts.projectile = projectile;
        impacts.envParticle = Resources.Load<Prefab>(WeaponTemplates.BotHitEnvironmentName);
        impacts.botParticle = Resources.Load<Prefab>(WeaponTemplates.BotHitCharacterName);
    }
}
