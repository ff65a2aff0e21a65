/*
 * Checks the outline effect through the commands it records, so nothing has to be drawn. Camera
 * sets up a view with an Outliner, Outlined adds a cube to a group, and Commands runs one tick and
 * returns the buffer's contents. The tests then count or locate commands by kind, target id, pass
 * and material. Settings and outlined objects must be in place before Commands is called, since
 * the list reflects the state at that tick.
 */
using Qentor.Engine;

namespace Qentor.Game.Tests.Effects;

/// <summary>The outline components' rules without drawing: the active set, the recorded command sequences, materials and scale.</summary>
public sealed class OutlineTests : GameTest
{
    public OutlineTests() => OutlineMaterials.Register();

    /// <summary>
    /// The Camera component goes on first, because the Outliner's buffer is attached to the camera
    /// on its own object.
    /// </summary>
    private static Outliner Camera()
    {
        var go = new GameObject("View");
        go.AddComponent<Camera>();
        return go.AddComponent<Outliner>();
    }

    private static Outlinable Outlined(string name, int layer = 0)
    {
        var box = Primitive.Create(PrimitiveType.Cube, name);
        var o = box.AddComponent<Outlinable>();
        o.layer = layer;
        // Collects the renderers present at the time of the call, so it has to come after the mesh
        // is in place.
        o.AddAllChildMeshesToRenderingList();
        return o;
    }

    private static List<RenderCommand> Commands(Outliner outliner)
    {
        Runtime.Tick();
        // Copies the list, so a test's indexes and counts stay valid if the buffer is recorded
        // again.
        return outliner.Buffer!.Commands.ToList();
    }

    // One sequence per group opens by getting the saved-scene target (id 1).
    private static int Sequences(List<RenderCommand> commands)
        => commands.Count(c => c.Kind == RenderCommandKind.GetTemporary && c.Target.TemporaryId == 1);

    /// <summary>
    /// Finds the widening and softening copies by the material they share; the pass number tells
    /// them apart, and this count ignores it.
    /// </summary>
    private static int FilterBlits(List<RenderCommand> commands)
        => commands.Count(c => c.Kind == RenderCommandKind.Blit && c.Material?.Name == OutlineMaterials.Postprocess);

    /// <summary>
    /// Matches the outlinable's own silhouette material, which is what lets a test tell A's draws
    /// from B's in the same buffer.
    /// </summary>
    private static int SilhouettesOf(List<RenderCommand> commands, Outlinable o)
        => commands.Count(c => c.Kind == RenderCommandKind.DrawRenderer && c.Material == o.OutlineMaterial);

    [Fact]
    public void WithNothingOutlined_TheBufferIsEmpty_AndSitsOnTheCamera()
    {
        var outliner = Camera();
        Assert.Empty(Commands(outliner));
        // The buffer stays attached even when it is empty, so an object outlined later needs no
        // new hook on the camera.
        var buffers = outliner.GetComponent<Camera>()!.GetCommandBuffers(CameraEvent.AfterForwardAlpha);
        Assert.Same(outliner.Buffer, Assert.Single(buffers));
        Assert.Equal("Outline", outliner.Buffer!.Name);
    }

    [Fact]
    public void TwoGroups_GetTwoSequences_EachDrawingOnlyItsOwnMembers()
    {
        var outliner = Camera();
        var a = Outlined("A", layer: 0);
        var b = Outlined("B", layer: 3);
        var commands = Commands(outliner);
        Assert.Equal(2, Sequences(commands));
        // Group 0's sequence (the first) draws A's silhouette and not B's.
        int second = commands.FindLastIndex(c => c.Kind == RenderCommandKind.GetTemporary && c.Target.TemporaryId == 1);
        // Everything before the second sequence's opening command belongs to group 0, so the list
        // can be split there and each half checked alone.
        var first = commands.Take(second).ToList();
        Assert.Equal(1, SilhouettesOf(first, a));
        Assert.Equal(0, SilhouettesOf(first, b));
        // B is looked for from the second opening on; its absence from the first half alone would
        // not show that it is drawn at all.
        Assert.Equal(1, SilhouettesOf(commands.Skip(second).ToList(), b));
        // Default iterations: 2 widen + 3 soften, each a horizontal and a vertical copy, per group.
        Assert.Equal(2 * (2 + 3) * 2, FilterBlits(commands));
    }

    [Fact]
    public void ADisabledOutlinable_OrOneOnADeactivatedObject_LeavesTheSet_AndNothingIsRecorded()
    {
        var outliner = Camera();
        var gone = Outlined("Gone");
        // Put in another group than the disabled one, so that a sequence left behind by either
        // group would show up in the buffer.
        var hidden = Outlined("Hidden", layer: 2);
        var active = new List<Outlinable>();
        gone.Enabled = false;
        // The list is filled by the call and checked at once, without a tick: disabling takes
        // effect on the set immediately.
        Outlinable.GetAllActiveOutlinables(active);
        Assert.DoesNotContain(gone, active);

        // Deactivating the object runs the component's disable handler, so it leaves the set as well.
        hidden.GameObject.SetActive(false);
        Outlinable.GetAllActiveOutlinables(active);
        Assert.DoesNotContain(hidden, active);
        var commands = Commands(outliner);
        Assert.Empty(commands);
    }

    [Fact]
    public void ZeroIterations_RecordNoFilterCopies_ButStillCutTheBodiesOut()
    {
        var outliner = Camera();
        // Zero must switch off the filter loops without dropping the rest of the sequence; the
        // blank-body draw checked below is the step that keeps the outline from covering the
        // object itself.
        outliner.blurIterations = 0;
        outliner.dilateIterations = 0;
        Outlined("A");
        var commands = Commands(outliner);
        Assert.Equal(0, FilterBlits(commands));
        Assert.Contains(commands, c => c.Kind == RenderCommandKind.DrawRenderer && c.Material?.Name == OutlineMaterials.BlankBody);
    }

    [Fact]
    public void OutlineColourAndMask_ReachTheMaterials_AndTheMaskIsDrawnFirst()
    {
        var outliner = Camera();
        var o = Outlined("A");
        // Colour is set both here and again after the mask and a recording, to show that a later
        // change still reaches the material already in use.
        o.OutlineColor = Color.Red;
        Assert.Equal(Color.Red, o.OutlineMaterial.Color);
        // No mask material exists until a mask is chosen, so code reading it has to expect null.
        Assert.Null(o.MaskMaterial);
        o.Mask = Outlinable.OutlineMask.Back;
        Assert.Equal(OutlineMaterials.BackMask, o.MaskMaterial!.Name);
        var commands = Commands(outliner);
        int mask = commands.FindIndex(c => c.Kind == RenderCommandKind.DrawRenderer && c.Material == o.MaskMaterial);
        int silhouette = commands.FindIndex(c => c.Kind == RenderCommandKind.DrawRenderer && c.Material == o.OutlineMaterial);
        // FindIndex gives -1 when nothing matches, and -1 would pass as smaller than the
        // silhouette's index, hence the first condition.
        Assert.True(mask >= 0 && mask < silhouette, "the back mask is drawn just before the silhouette");
        o.OutlineColor = Color.Blue;
        Assert.Equal(Color.Blue, o.OutlineMaterial.Color);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void SetScale_ClampsIntoZeroToOne(float value, float expected)
    {
        // Values outside the range are pulled to the nearest end and not refused: 2 becomes 1, -1
        // becomes 0, and 0.5 passes unchanged.
        var outliner = Camera();
        outliner.SetScale(value);
        Assert.Equal(expected, outliner.PrimaryRendererScale);
    }

    [Fact]
    public void TheInfoBuffer_WhenUsed_GetsItsOwnTargetsAndTheWeightedPasses()
    {
        var outliner = Camera();
        outliner.usingInfoBuffer = true;
        Outlined("A");
        var commands = Commands(outliner);
        Assert.Contains(commands, c => c.Kind == RenderCommandKind.GetTemporary && c.Target.TemporaryId == 5);
        Assert.Contains(commands, c => c.Kind == RenderCommandKind.SetGlobalTexture && c.Name == "_InfoBuffer");
        var passes = commands.Where(c => c.Kind == RenderCommandKind.Blit && c.Material?.Name == OutlineMaterials.Postprocess).Select(c => c.Pass).Distinct().Order();
        // Duplicates are dropped and the rest sorted, so this checks which passes are used and not
        // how often or in what order; a copy still made with pass 0 would add a number and fail.
        Assert.Equal([1, 2, 3], passes);
    }
    /// <summary>
    /// The number of pieces comes from the mesh on the object and not from the renderer's type: two
    /// submeshes give two draws even for a line, and a line without a mesh gives none.
    /// </summary>
    [Theory]
    [InlineData("mesh", true, 2)]
    [InlineData("line", true, 2)]
    [InlineData("particles", true, 2)]
    [InlineData("line", false, 0)]
    public void EachSubmeshOfTheMeshOnARenderersObject_IsOnePiece_WhateverKindTheRendererIs(string kind, bool withMesh, int pieces)
    {
        var outliner = Camera();
        var go = new GameObject("Piece");
        if (withMesh)
        {
            // A submesh count is all that is needed, as the test reads recorded commands and no
            // geometry.
            go.AddComponent<MeshFilter>().SharedMesh = new Mesh { SubMeshCount = 2 };
        }
        // The cast on the first arm gives the expression a common type; the three renderer types
        // alone share none that the compiler would pick.
        _ = kind switch
        {
            "mesh" => (Renderer)go.AddComponent<MeshRenderer>(),
            "line" => go.AddComponent<LineRenderer>(),
            _ => go.AddComponent<ParticleSystemRenderer>(),
        };
        var o = go.AddComponent<Outlinable>();
        o.AddAllChildMeshesToRenderingList();
        var silhouettes = Commands(outliner).Where(c => c.Kind == RenderCommandKind.DrawRenderer && c.Material == o.OutlineMaterial);
        // Compares the submesh indexes themselves, so two pieces must be 0 then 1 and not the same
        // submesh twice; for zero pieces both sides are empty.
        Assert.Equal(Enumerable.Range(0, pieces), silhouettes.Select(c => c.SubmeshIndex));
    }
}
