namespace Qentor.Engine;

/// <summary>
/// Builds a flat-shaded low-poly <see cref="Mesh"/> from simple solids placed in the mesh's own
/// space: boxes that may taper, prisms, cylinders and faceted spheres. Every face carries its own
/// vertices, so each reads as one flat facet under the light, the look of low-poly art.
/// </summary>
/// <remarks>
/// Faces are written clockwise as seen from outside (the engine's front-face rule), so
/// <c>Cross(b - a, c - a)</c> of every triangle points out of the solid.
/// </remarks>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<int> triangles = new();

    /// <summary>Vertices written so far.</summary>
    public int VertexCount => vertices.Count;

    /// <summary>
    /// A box from <paramref name="bottom"/> to <paramref name="top"/> along local Y with the given
    /// full sizes (X, Z) at each end, shifted by <paramref name="topOffset"/> at the top (a slant),
    /// then rotated and moved into place.
    /// </summary>
    public MeshBuilder TaperedBox(Vector3 center, Vector2 bottomSize, Vector2 topSize, float height, Quaternion rotation, Vector2 topOffset = default)
    {
        float h = height * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x, y, z), rotation);
        var b = bottomSize * 0.5f;
        var t = topSize * 0.5f;
        // Bottom ring then top ring, counted round the Y axis: -x-z, +x-z, +x+z, -x+z.
        var c = new[]
        {
            P(-b.X, -h, -b.Y), P(b.X, -h, -b.Y), P(b.X, -h, b.Y), P(-b.X, -h, b.Y),
            P(-t.X + topOffset.X, h, -t.Y + topOffset.Y), P(t.X + topOffset.X, h, -t.Y + topOffset.Y),
            P(t.X + topOffset.X, h, t.Y + topOffset.Y), P(-t.X + topOffset.X, h, t.Y + topOffset.Y),
        };
        Quad(c[0], c[4], c[5], c[1]); // -Z
        Quad(c[1], c[5], c[6], c[2]); // +X
        Quad(c[2], c[6], c[7], c[3]); // +Z
        Quad(c[3], c[7], c[4], c[0]); // -X
        Quad(c[4], c[7], c[6], c[5]); // top
        Quad(c[0], c[1], c[2], c[3]); // bottom
        return this;
    }

    /// <summary>An axis-aligned box of the given full size, rotated about its centre.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Quaternion? rotation = null)
        => TaperedBox(center, new Vector2(size.X, size.Z), new Vector2(size.X, size.Z), size.Y, rotation ?? Quaternion.Identity);

    /// <summary>A cylinder (or cone, with different radii) along local Y with <paramref name="sides"/> facets.</summary>
    public MeshBuilder Cylinder(Vector3 center, float bottomRadius, float topRadius, float height, int sides, Quaternion? rotation = null, bool caps = true)
    {
        var r = rotation ?? Quaternion.Identity;
        float h = height * 0.5f;
        Vector3 P(float a, float radius, float y) => center + Vector3.Transform(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), r);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            // Angles run from +X toward +Z, clockwise seen from above in a left-handed frame.
            Quad(P(a0, bottomRadius, -h), P(a1, bottomRadius, -h), P(a1, topRadius, h), P(a0, topRadius, h), reversed: true);
            if (caps)
            {
                if (topRadius > 0f)
                {
                    Triangle(center + Vector3.Transform(new Vector3(0f, h, 0f), r), P(a1, topRadius, h), P(a0, topRadius, h));
                }
                if (bottomRadius > 0f)
                {
                    Triangle(center + Vector3.Transform(new Vector3(0f, -h, 0f), r), P(a0, bottomRadius, -h), P(a1, bottomRadius, -h));
                }
            }
        }
        return this;
    }

    /// <summary>A faceted ellipsoid with the given radii, <paramref name="rings"/> bands and <paramref name="sides"/> facets round.</summary>
    public MeshBuilder Sphere(Vector3 center, Vector3 radii, int rings, int sides, Quaternion? rotation = null, float fromLatitude = -90f)
    {
        var r = rotation ?? Quaternion.Identity;
        float start = fromLatitude * MathF.PI / 180f;
        Vector3 P(int ring, int side)
        {
            float lat = start + (MathF.PI / 2f - start) * ring / rings;
            float lon = MathF.Tau * side / sides;
            var unit = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            return center + Vector3.Transform(unit * radii, r);
        }
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                var a = P(i, j);
                var b = P(i, j + 1);
                var c = P(i + 1, j + 1);
                var d = P(i + 1, j);
                if (i == rings - 1)
                {
                    Triangle(a, b, d, reversed: true);
                }
                else
                {
                    Quad(a, b, c, d, reversed: true);
                }
            }
        }
        if (fromLatitude > -90f)
        {
            // A cut sphere (a dome) is closed by a flat disc.
            var bottom = center + Vector3.Transform(new Vector3(0f, MathF.Sin(start), 0f) * radii, r);
            for (int j = 0; j < sides; j++)
            {
                Triangle(bottom, P(0, j), P(0, j + 1));
            }
        }
        return this;
    }

    /// <summary>One flat quad, corners given clockwise from the front (or counter-clockwise when <paramref name="reversed"/>).</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, bool reversed = false)
    {
        if (reversed)
        {
            (b, d) = (d, b);
        }
        var n = Normal(a, b, c);
        if (n == Vector3.Zero)
        {
            n = Normal(a, c, d);
        }
        int i = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        vertices.Add(d);
        for (int k = 0; k < 4; k++)
        {
            normals.Add(n);
        }
        triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        return this;
    }

    /// <summary>One flat triangle, clockwise from the front (or counter-clockwise when <paramref name="reversed"/>).</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, bool reversed = false)
    {
        if (reversed)
        {
            (b, c) = (c, b);
        }
        var n = Normal(a, b, c);
        int i = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        normals.Add(n);
        normals.Add(n);
        normals.Add(n);
        triangles.AddRange([i, i + 1, i + 2]);
        return this;
    }

    /// <summary>A new mesh holding everything added so far.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { Name = name };
        mesh.Vertices = vertices.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.Normals = normals.ToArray();
        return mesh;
    }

    private static Vector3 Normal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Zero;
    }
}
