using System.Numerics;
using Qentor.Engine;
using Raylib_cs;
using EMesh = Qentor.Engine.Mesh;
using Material = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// Draws many small meshes that share one look as one mesh: their triangles are moved into world
/// space on the CPU and drawn from a dynamic buffer. A soldier is twenty-odd parts on its bones;
/// software GL pays far more for each draw than for the few hundred vertices it carries.
/// </summary>
/// <remarks>
/// Buffers are handed out in turn through a frame and reused only in the next, so filling one
/// never waits for a draw still queued from it.
/// </remarks>
internal sealed unsafe class MeshBatcher : IDisposable
{
    /// <summary>Largest mesh (in vertices) worth moving on the CPU; larger ones are drawn as they are.</summary>
    public const int MaxPartVertices = 600;

    /// <summary>Vertices in one dynamic buffer.</summary>
    private const int Capacity = 8192;

    private readonly List<RMesh> pool = new();
    private int next;

    /// <summary>When false every mesh is drawn on its own (to compare the two in tests and benchmarks).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Whether a renderer's mesh may go into a batch.</summary>
    public static bool Fits(MeshRenderer mr)
        => Enabled && mr.Mesh is { Primitive: null } m && m.Vertices.Length is > 0 and <= MaxPartVertices && m.Triangles.Length > 0
        && m.Normals.Length == m.Vertices.Length;

    /// <summary>Makes the frame's buffers free again.</summary>
    public void EndFrame() => next = 0;

    /// <summary>
    /// Draws the renderers' meshes as few draws as the buffer allows, with a material whose shader
    /// and uniforms are set; returns the draws made.
    /// </summary>
    public int Draw(List<MeshRenderer> renderers, Material with, ref int vertices)
    {
        int draws = 0;
        int start = 0;
        while (start < renderers.Count)
        {
            var mesh = Take();
            var pos = new Span<Vector3>(mesh.Vertices, Capacity);
            var nor = new Span<Vector3>(mesh.Normals, Capacity);
            int n = 0;
            int i = start;
            for (; i < renderers.Count; i++)
            {
                var mr = renderers[i];
                var m = mr.Mesh!;
                var tris = m.Triangles;
                if (n + tris.Length > Capacity)
                {
                    break;
                }
                var world = mr.Transform.LocalToWorldMatrix;
                Matrix4x4.Invert(world, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                var v = m.Vertices;
                var vn = m.Normals;
                // Engine triangles are clockwise from the front; GL's front faces are counter-clockwise.
                for (int t = 0; t < tris.Length; t += 3)
                {
                    int a = tris[t], b = tris[t + 2], c = tris[t + 1];
                    pos[n] = Vector3.Transform(v[a], world);
                    nor[n++] = Vector3.TransformNormal(vn[a], normalMatrix);
                    pos[n] = Vector3.Transform(v[b], world);
                    nor[n++] = Vector3.TransformNormal(vn[b], normalMatrix);
                    pos[n] = Vector3.Transform(v[c], world);
                    nor[n++] = Vector3.TransformNormal(vn[c], normalMatrix);
                }
            }
            if (i == start)
            {
                // A part larger than a buffer (not one that fits): skip it rather than loop.
                start++;
                continue;
            }
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, n * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, n * sizeof(Vector3), 0);
            var part = mesh;
            part.VertexCount = n;
            part.TriangleCount = n / 3;
            Raylib.DrawMesh(part, with, Matrix4x4.Identity);
            draws++;
            vertices += n;
            start = i;
        }
        return draws;
    }

    private RMesh Take()
    {
        if (next == pool.Count)
        {
            var rm = new RMesh(Capacity, Capacity / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            Raylib.UploadMesh(ref rm, true);
            pool.Add(rm);
        }
        return pool[next++];
    }

    public void Dispose()
    {
        foreach (var m in pool)
        {
            Raylib.UnloadMesh(m);
        }
        pool.Clear();
    }
}
