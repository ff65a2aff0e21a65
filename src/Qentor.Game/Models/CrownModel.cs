/*
 * Attaches a crown to a head transform and builds its two meshes in code. Attach makes new objects
 * on each call but fills the static mesh and material fields only once, so later crowns share them
 * and a change to one shared asset shows on all. BuildGold and BuildJewels both place vertices
 * through Ring and must agree on the angles and heights of the points.
 */
using Qentor.Game.Characters;

namespace Qentor.Game.Models;

/// <summary>The best player's crown: a gold band with five points, each tipped with a jewel, worn on the helmet.</summary>
public static class CrownModel
{
    /// <summary>
    /// Sets the number of spikes and jewels together; the band gets two sides for each point.
    /// </summary>
    private const int Points = 5;
    private static Mesh? gold;
    private static Mesh? jewels;
    private static Material? goldMaterial;
    private static Material? jewelMaterial;

    public static GameObject Attach(Transform head)
    {
        var crown = new GameObject("Crown");
        crown.Transform.SetParent(head, false);
        crown.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.01f);
        crown.Transform.LocalRotation = QuaternionMath.Euler(-6f, 0f, 8f);
        goldMaterial ??= new Material(Shader.Standard) { Name = "Crown_Gold", Color = new Color(1f, 0.78f, 0.2f) };
        jewelMaterial ??= new Material(Shader.Standard) { Name = "Crown_Jewel", Color = new Color(0.85f, 0.1f, 0.25f) };
        Add(crown, "Band", gold ??= BuildGold(), goldMaterial);
        Add(crown, "Jewels", jewels ??= BuildJewels(), jewelMaterial);
        return crown;
    }

    private static void Add(GameObject crown, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(crown.Transform, false);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        // Marks the part as keeping its own material, so team tinting leaves gold and jewels
        // alone.
        go.AddComponent<DoNotChangeMaterial>();
    }

    private static Mesh BuildGold()
    {
        var b = new MeshBuilder();
        const float radius = 0.1f, band = 0.045f, spike = 0.07f;
        int sides = Points * 2;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var lo0 = Ring(a0, radius, 0f);
            var lo1 = Ring(a1, radius, 0f);
            var hi0 = Ring(a0, radius, band);
            var hi1 = Ring(a1, radius, band);
            // Outside and inside of the band, so it reads from any side.
            b.Quad(lo0, hi0, hi1, lo1, reversed: true);
            b.Quad(lo0, hi0, hi1, lo1);
            if (i % 2 == 0)
            {
                // The tip's angle works out to a1, the middle of the two sides the point spans.
                // For i = 0 the base runs from 0 to 72 degrees and the tip is at 36.
                var tip = Ring((a0 + a1) * 0.5f + MathF.Tau / sides * 0.5f, radius * 1.04f, band + spike);
                var end = Ring(MathF.Tau * (i + 2) / sides, radius, band);
                b.Triangle(hi0, end, tip, reversed: true);
                b.Triangle(hi0, end, tip);
            }
        }
        return b.ToMesh("Crown_Gold");
    }

    private static Mesh BuildJewels()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < Points; i++)
        {
            // The half step puts jewels at 36, 108 degrees and so on, under the tips from
            // BuildGold. The upper one is centred at 0.117, just over the tip at 0.115.
            float a = MathF.Tau * (i + 0.5f) / Points;
            b.Sphere(Ring(a, 0.104f, 0.045f + 0.072f), new Vector3(0.013f), 3, 5);
            // The yaw turns the thin Z side outward: at angle 0 it is 90 degrees, facing +X, where
            // Ring puts that point.
            b.Sphere(Ring(a, 0.105f, 0.022f), new Vector3(0.012f, 0.012f, 0.008f), 3, 5, QuaternionMath.Euler(0f, -a * Mathf.Rad2Deg + 90f, 0f));
        }
        return b.ToMesh("Crown_Jewels");
    }

    private static Vector3 Ring(float angle, float radius, float y) => new(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);
}
