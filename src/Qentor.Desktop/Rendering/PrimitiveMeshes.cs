using System.Numerics;
using Raylib_cs;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// Indexed meshes of the round primitives, in raylib's right-handed space with counter-clockwise
/// front faces. raylib's own generators repeat every vertex for each triangle; sharing them cuts
/// the vertex work about fivefold, which is what software GL spends most of a draw on.
/// </summary>
internal static class PrimitiveMeshes
{
    /// <summary>A sphere of radius 0.5 centred on the origin.</summary>
    public static Mesh Sphere(int rings, int slices)
    {
        var profile = new List<(float R, float Y, Vector2 N)>();
        for (int i = 0; i <= rings; i++)
        {
            float t = -MathF.PI / 2f + MathF.PI * i / rings;
            profile.Add((0.5f * MathF.Cos(t), 0.5f * MathF.Sin(t), new Vector2(MathF.Cos(t), MathF.Sin(t))));
        }
        return Revolve(profile, slices, capBottom: null, capTop: null);
    }

    /// <summary>A capsule of radius 0.5 and height 2 centred on the origin, its axis along Y.</summary>
    public static Mesh Capsule(int halfRings, int slices)
    {
        var profile = new List<(float R, float Y, Vector2 N)>();
        for (int i = 0; i <= halfRings; i++)
        {
            float t = -MathF.PI / 2f + MathF.PI / 2f * i / halfRings;
            profile.Add((0.5f * MathF.Cos(t), -0.5f + 0.5f * MathF.Sin(t), new Vector2(MathF.Cos(t), MathF.Sin(t))));
        }
        for (int i = 0; i <= halfRings; i++)
        {
            float t = MathF.PI / 2f * i / halfRings;
            profile.Add((0.5f * MathF.Cos(t), 0.5f + 0.5f * MathF.Sin(t), new Vector2(MathF.Cos(t), MathF.Sin(t))));
        }
        return Revolve(profile, slices, capBottom: null, capTop: null);
    }

    /// <summary>A cylinder of radius 0.5 and height 2 centred on the origin, with flat caps.</summary>
    public static Mesh Cylinder(int slices)
    {
        var profile = new List<(float R, float Y, Vector2 N)> { (0.5f, -1f, Vector2.UnitX), (0.5f, 1f, Vector2.UnitX) };
        return Revolve(profile, slices, capBottom: -1f, capTop: 1f);
    }

    private static Mesh Revolve(List<(float R, float Y, Vector2 N)> profile, int slices, float? capBottom, float? capTop)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i < profile.Count; i++)
        {
            var (r, y, n) = profile[i];
            for (int j = 0; j <= slices; j++)
            {
                float phi = MathF.Tau * j / slices;
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                verts.Add(new Vector3(r * c, y, r * s));
                norms.Add(Vector3.Normalize(new Vector3(n.X * c, n.Y, n.X * s)));
            }
        }
        int row = slices + 1;
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            for (int j = 0; j < slices; j++)
            {
                int a = i * row + j, b = a + 1, d = a + row, c = d + 1;
                idx.AddRange([b, a, d, b, d, c]);
            }
        }
        if (capBottom is { } yb)
        {
            Cap(verts, norms, idx, yb, -1f, slices);
        }
        if (capTop is { } yt)
        {
            Cap(verts, norms, idx, yt, 1f, slices);
        }
        return Upload(verts, norms, idx);
    }

    private static void Cap(List<Vector3> verts, List<Vector3> norms, List<int> idx, float y, float up, int slices)
    {
        int center = verts.Count;
        verts.Add(new Vector3(0f, y, 0f));
        norms.Add(new Vector3(0f, up, 0f));
        for (int j = 0; j <= slices; j++)
        {
            float phi = MathF.Tau * j / slices;
            verts.Add(new Vector3(0.5f * MathF.Cos(phi), y, 0.5f * MathF.Sin(phi)));
            norms.Add(new Vector3(0f, up, 0f));
        }
        for (int j = 0; j < slices; j++)
        {
            int a = center + 1 + j, b = a + 1;
            // Seen from outside the winding must run counter-clockwise: the top cap runs against the angle.
            idx.AddRange(up > 0 ? [center, b, a] : [center, a, b]);
        }
    }

    private static unsafe Mesh Upload(List<Vector3> verts, List<Vector3> norms, List<int> idx)
    {
        var mesh = new Mesh(verts.Count, idx.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < verts.Count; i++)
        {
            v[i] = verts[i];
            n[i] = norms[i];
        }
        for (int i = 0; i < idx.Count; i++)
        {
            ix[i] = (ushort)idx[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
