using System.Numerics;
using Qentor.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// The level's own boxes merged, once per level, into one world-space mesh per look: a fence is
/// dozens of posts and slats, and software GL pays more for each draw than for its twelve
/// triangles. Only surfaces whose shading reads nothing of the object but its colour and its
/// world box's height go in (plain, walls, buildings, barrels, sandbags, fences); crates read their
/// own coordinates and the floor is drawn last on its own, so they stay single draws.
/// </summary>
/// <remarks>
/// The boxes never move, but the merged copy is checked against them every frame (still there,
/// same place, same look): any change and the affected boxes are drawn one by one that frame and
/// the batches are built again on the next.
/// </remarks>
internal sealed unsafe class LevelBatches(RenderContext context) : IDisposable
{
    private const string LevelLayerName = "Level";

    /// <summary>Boxes of one look a batch needs before merging them pays.</summary>
    private const int MinMembers = 2;

    private readonly Dictionary<MeshRenderer, int> batchOf = new();
    private readonly List<Batch> batches = new();
    private readonly HashSet<MeshRenderer> current = new();
    private readonly HashSet<MeshRenderer> restless = new();
    private bool stale = true;

    /// <summary>When false every box is drawn on its own (to compare the two in tests).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Batches held on the GPU.</summary>
    public int Count => batches.Count;

    private sealed class Batch(int surface, RColor color, Vector2 heightRange)
    {
        public readonly int Surface = surface;
        public readonly RColor Color = color;
        public readonly Vector2 HeightRange = heightRange;
        public readonly List<(MeshRenderer Renderer, Matrix4x4 World)> Members = new();
        public RMesh Mesh;
        public bool Uploaded;
        public bool Seen;
        public bool Broken;
    }

    /// <summary>
    /// Starts a camera's opaque pass: rebuilds the batches when the level changed, and checks every
    /// member against its box. Returns false when nothing is batched this frame.
    /// </summary>
    public bool Begin()
    {
        if (!Enabled)
        {
            return false;
        }
        int layer = LayerMask.NameToLayer(LevelLayerName);
        current.Clear();
        foreach (var r in RenderWorld.Renderers)
        {
            if (r is MeshRenderer { Mesh: not null } mr && r.Layer == layer && Look(mr) is not null)
            {
                current.Add(mr);
            }
        }
        if (stale || !SameBoxes())
        {
            Build();
            stale = false;
        }
        foreach (var b in batches)
        {
            b.Seen = false;
            b.Broken = false;
            foreach (var (mr, world) in b.Members)
            {
                if (!current.Contains(mr) || mr.Transform.LocalToWorldMatrix != world || Look(mr) is not { } look || !SameColor(look.Color, b.Color) || look.Surface != b.Surface || look.Range != b.HeightRange)
                {
                    // A box that changes once may change again: it stays out of the next merge.
                    restless.Add(mr);
                    b.Broken = true;
                    stale = true;
                    break;
                }
            }
        }
        return batches.Count > 0;
    }

    private bool SameBoxes()
    {
        if (current.Count != batchOf.Count)
        {
            return false;
        }
        foreach (var mr in current)
        {
            if (!batchOf.ContainsKey(mr))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// True when the renderer is drawn by its batch this frame. The first box of a batch the camera
    /// sees draws the whole batch, in the near-to-far order of the opaque list: software GL shades
    /// no pixel that fails the depth test, so what is near should come first.
    /// </summary>
    public bool Take(MeshRenderer mr)
    {
        if (!batchOf.TryGetValue(mr, out int i) || i < 0 || batches[i].Broken)
        {
            return false;
        }
        var b = batches[i];
        if (!b.Seen && b.Uploaded)
        {
            context.DrawLevelBatch(b.Mesh, b.Surface, b.Color, b.HeightRange);
        }
        b.Seen = true;
        return true;
    }

    // The batch a box may join: lit, one untextured material of a surface that reads only the world, and its height range when the surface reads that.
    private (int Surface, RColor Color, Vector2 Range)? Look(MeshRenderer mr)
    {
        var m = mr.MaterialCount == 1 ? mr.GetSharedMaterial(0) : null;
        if (m is null || !m.Shader.IsLit || m.IsTransparent || m.MainTexture is RenderTexture || m.Shader.Name == Qentor.Engine.Shader.CheckPointName)
        {
            return null;
        }
        int surface = context.SurfaceKind(m.Name);
        if (surface is SurfaceShader.SurfaceFloor or SurfaceShader.SurfaceCrate)
        {
            return null;
        }
        var b = mr.Bounds;
        var range = surface is SurfaceShader.SurfaceWall or SurfaceShader.SurfaceBuilding or SurfaceShader.SurfaceBarrel ? new Vector2(b.Min.Y, b.Max.Y) : Vector2.Zero;
        return (surface, RenderContext.ToRaylib(m.Color), range);
    }

    private void Build()
    {
        Release();
        var groups = new Dictionary<(int, uint, Vector2), List<MeshRenderer>>();
        restless.IntersectWith(current);
        foreach (var mr in current)
        {
            if (restless.Contains(mr))
            {
                continue;
            }
            var (surface, c, range) = Look(mr)!.Value;
            var key = (surface, (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A), range);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<MeshRenderer>();
            }
            list.Add(mr);
        }
        foreach (var ((surface, _, range), list) in groups)
        {
            if (list.Count < MinMembers)
            {
                continue;
            }
            var look = Look(list[0])!.Value;
            var batch = new Batch(surface, look.Color, range);
            foreach (var mr in list)
            {
                batch.Members.Add((mr, mr.Transform.LocalToWorldMatrix));
                batchOf[mr] = batches.Count;
            }
            Upload(batch);
            batches.Add(batch);
        }
        // Boxes left out of every batch are known too, so the set is not rebuilt every frame.
        foreach (var mr in current)
        {
            batchOf.TryAdd(mr, -1);
        }
    }

    // Each box's triangles moved into world space as the GPU would move them, in the winding it draws them.
    private void Upload(Batch batch)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        foreach (var (mr, world) in batch.Members)
        {
            var mesh = mr.Mesh!;
            if (mesh.Primitive is { } kind)
            {
                foreach (var (part, local) in context.Meshes.Primitive(kind))
                {
                    Append(part, local * world, positions, normals);
                }
            }
            else
            {
                if (mesh.Normals.Length != mesh.Vertices.Length)
                {
                    mesh.RecalculateNormals();
                }
                var normalMatrix = NormalMatrix(world);
                var tris = mesh.Triangles;
                // Engine triangles are clockwise from the front; GL's front faces are counter-clockwise.
                for (int t = 0; t < tris.Length; t += 3)
                {
                    for (int corner = 0; corner < 3; corner++)
                    {
                        int k = tris[t + (3 - corner) % 3];
                        positions.Add(Vector3.Transform(mesh.Vertices[k], world));
                        normals.Add(Vector3.TransformNormal(mesh.Normals[k], normalMatrix));
                    }
                }
            }
        }
        if (positions.Count == 0)
        {
            return;
        }
        var rm = new RMesh(positions.Count, positions.Count / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        var pv = rm.VerticesAs<Vector3>();
        var nv = rm.NormalsAs<Vector3>();
        for (int i = 0; i < positions.Count; i++)
        {
            pv[i] = positions[i];
            nv[i] = normals[i];
        }
        Raylib.UploadMesh(ref rm, false);
        batch.Mesh = rm;
        batch.Uploaded = true;
    }

    private static void Append(RMesh part, Matrix4x4 model, List<Vector3> positions, List<Vector3> normals)
    {
        var v = part.VerticesAs<Vector3>();
        var n = part.NormalsAs<Vector3>();
        var normalMatrix = NormalMatrix(model);
        bool indexed = part.Indices != null;
        var idx = indexed ? part.IndicesAs<ushort>() : default;
        int count = indexed ? part.TriangleCount * 3 : part.VertexCount;
        for (int i = 0; i < count; i++)
        {
            int k = indexed ? idx[i] : i;
            positions.Add(Vector3.Transform(v[k], model));
            normals.Add(Vector3.TransformNormal(n[k], normalMatrix));
        }
    }

    private static bool SameColor(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static Matrix4x4 NormalMatrix(Matrix4x4 model)
    {
        Matrix4x4.Invert(model, out var inverse);
        return Matrix4x4.Transpose(inverse);
    }

    private void Release()
    {
        foreach (var b in batches)
        {
            if (b.Uploaded)
            {
                Raylib.UnloadMesh(b.Mesh);
            }
        }
        batches.Clear();
        batchOf.Clear();
    }

    public void Dispose() => Release();
}
