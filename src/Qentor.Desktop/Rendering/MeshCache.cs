using System.Numerics;
using Qentor.Engine;
using Raylib_cs;
using EMesh = Qentor.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes: the built-in primitives made once, custom meshes uploaded on
/// first use and again when their version changes.
/// </summary>
/// <remarks>
/// The engine is left-handed (+Z forward) and raylib's meshes are right-handed. The camera's own
/// view and projection matrices go to rlgl unchanged, and every built-in mesh is mirrored in Z
/// first: the shapes are symmetric, so they look the same, and the mirror restores the winding
/// that back-face culling expects.
/// </remarks>
internal sealed class MeshCache : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly Dictionary<PrimitiveType, (RMesh Mesh, Matrix4x4 Local)[]> primitives = new();
    private readonly Dictionary<EMesh, (RMesh Mesh, int Version, long Used)> customMeshes = new();
    private readonly List<EMesh> stale = new();
    private long frame;

    /// <summary>Custom meshes held on the GPU.</summary>
    public int CustomCount => customMeshes.Count;

    /// <summary>
    /// Ends a frame: every so often the GPU copies of meshes that were destroyed, or that nothing drew
    /// for <see cref="GpuCache.UnusedFrames"/> frames (the meshes of a match that ended), are freed.
    /// </summary>
    public void EndFrame()
    {
        if (++frame % GpuCache.SweepEvery != 0)
        {
            return;
        }
        foreach (var (mesh, cached) in customMeshes)
        {
            if (mesh.IsDestroyed || frame - cached.Used > GpuCache.UnusedFrames)
            {
                stale.Add(mesh);
            }
        }
        foreach (var mesh in stale)
        {
            Raylib.UnloadMesh(customMeshes[mesh].Mesh);
            customMeshes.Remove(mesh);
        }
        stale.Clear();
    }

    public (RMesh Mesh, Matrix4x4 Local)[] Primitive(PrimitiveType kind)
    {
        if (primitives.TryGetValue(kind, out var parts))
        {
            return parts;
        }
        parts = kind switch
        {
            PrimitiveType.Cube => [(Raylib.GenMeshCube(1, 1, 1), MirrorZ)],
            PrimitiveType.Sphere => [(PrimitiveMeshes.Sphere(14, 24), MirrorZ)],
            PrimitiveType.Cylinder => [(PrimitiveMeshes.Cylinder(32), MirrorZ)],
            PrimitiveType.Capsule => [(PrimitiveMeshes.Capsule(7, 24), MirrorZ)],
            PrimitiveType.Plane => [(Raylib.GenMeshPlane(10, 10, 1, 1), MirrorZ)],
            _ => [(Raylib.GenMeshPlane(1, 1, 1, 1), MirrorZ * Matrix4x4.CreateRotationX(-MathF.PI / 2f))],
        };
        primitives[kind] = parts;
        return parts;
    }

    public RMesh? Custom(EMesh mesh)
    {
        if (mesh.Vertices.Length == 0 || mesh.Triangles.Length == 0 || mesh.Vertices.Length > ushort.MaxValue)
        {
            return null;
        }
        if (customMeshes.TryGetValue(mesh, out var cached))
        {
            if (cached.Version == mesh.Version)
            {
                if (cached.Used != frame)
                {
                    customMeshes[mesh] = cached with { Used = frame };
                }
                return cached.Mesh;
            }
            Raylib.UnloadMesh(cached.Mesh);
        }
        if (mesh.Normals.Length != mesh.Vertices.Length)
        {
            mesh.RecalculateNormals();
        }
        var rm = new RMesh(mesh.Vertices.Length, mesh.Triangles.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocIndices();
        var verts = rm.VerticesAs<Vector3>();
        var norms = rm.NormalsAs<Vector3>();
        var idx = rm.IndicesAs<ushort>();
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            verts[i] = mesh.Vertices[i];
            norms[i] = mesh.Normals[i];
        }
        // Engine triangles are clockwise from the front (left-handed); GL culls clockwise ones, so reverse them.
        var tris = mesh.Triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            idx[i] = (ushort)tris[i];
            idx[i + 1] = (ushort)tris[i + 2];
            idx[i + 2] = (ushort)tris[i + 1];
        }
        Raylib.UploadMesh(ref rm, false);
        customMeshes[mesh] = (rm, mesh.Version, frame);
        return rm;
    }

    public void Dispose()
    {
        foreach (var parts in primitives.Values)
        {
            foreach (var p in parts)
            {
                Raylib.UnloadMesh(p.Mesh);
            }
        }
        foreach (var m in customMeshes.Values)
        {
            Raylib.UnloadMesh(m.Mesh);
        }
        primitives.Clear();
        customMeshes.Clear();
    }
}

/// <summary>How the renderer's GPU caches let go of what a finished scene no longer draws.</summary>
internal static class GpuCache
{
    /// <summary>Frames between sweeps of a cache (tests shorten it).</summary>
    public static int SweepEvery { get; set; } = 120;

    /// <summary>Frames an entry may go undrawn before its GPU copy is freed (about ten seconds at 60 a second); drawn again, it is uploaded again.</summary>
    public static int UnusedFrames { get; set; } = 600;
}
