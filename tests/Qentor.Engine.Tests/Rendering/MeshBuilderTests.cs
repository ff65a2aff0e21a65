/*
 * Builds solids with MeshBuilder and checks each triangle's winding and normal by geometry alone,
 * without a running runtime.
 */
using Qentor.Engine;

namespace Qentor.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Each name selects an arm of the switch below. The last arm takes any name left over, so a
    /// new solid needs its own arm.
    /// </summary>
    public static TheoryData<string> Solids => new() { "box", "tapered", "cylinder", "cone", "sphere", "dome" };

    // Each solid is convex and centred on the origin, so every face must look away from it.
    [Theory]
    [MemberData(nameof(Solids))]
    public void EveryFace_IsClockwiseFromOutside_WithItsNormalPointingOut(string solid)
    {
        var b = new MeshBuilder();
        var tilt = Quaternion.CreateFromYawPitchRoll(0.3f, 0.5f, 0.2f);
        _ = solid switch
        {
            "box" => b.Box(Vector3.Zero, new Vector3(1f, 2f, 0.5f), tilt),
            "tapered" => b.TaperedBox(Vector3.Zero, new Vector2(1f, 0.6f), new Vector2(0.4f, 0.3f), 1f, tilt, new Vector2(0.1f, 0f)),
            "cylinder" => b.Cylinder(Vector3.Zero, 0.5f, 0.5f, 1f, 7, tilt),
            "cone" => b.Cylinder(Vector3.Zero, 0.5f, 0f, 1f, 6, tilt),
            "sphere" => b.Sphere(Vector3.Zero, new Vector3(0.5f, 0.4f, 0.6f), 5, 8, tilt),
            _ => b.Sphere(Vector3.Zero, new Vector3(0.5f), 4, 10, tilt, fromLatitude: -10f),
        };
        var mesh = b.ToMesh(solid);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.Equal(v.Length, mesh.Normals.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            // Swapping two corners flips this vector, so its direction tests the winding.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // Triangles with almost no area have no usable direction to check.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }
            Assert.True(Vector3.Dot(face, centre) > 0f, $"{solid}: triangle {i / 3} faces inward");
            // Above 0.99 means within about 8 degrees, so differently facing faces cannot share
            // one averaged normal.
            Assert.True(Vector3.Dot(mesh.Normals[t[i]], Vector3.Normalize(face)) > 0.99f, $"{solid}: triangle {i / 3} normal is not its face's");
        }
    }
}
