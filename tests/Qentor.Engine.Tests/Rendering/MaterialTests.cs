/*
 * Pins down who owns a material's values and when a renderer makes its own copy, then checks
 * renderer bounds, the list of drawable renderers and the default render settings. The central
 * rule is that reading Material or Materials replaces the renderer's shared entries with copies,
 * while SharedMaterial and SharedMaterials only show what is in place. Order therefore matters in
 * these tests: a read of Material changes what SharedMaterial returns afterwards.
 */
namespace Qentor.Engine.Tests.Rendering;

public sealed class MaterialTests : RuntimeTest
{
    [Fact]
    public void Copy_HasItsOwnValues()
    {
        var original = new Material(Shader.CheckPointName);
        original.SetColor("_Color1", Color.Red);
        original.SetFloat("_Fill", 0.25f);
        // The copy takes over the values but keeps them apart from the original's; only the Shader
        // instance is shared between the two.
        var copy = new Material(original);
        copy.SetColor("_Color1", Color.Blue);
        copy.SetFloat("_Fill", 0.75f);
        Assert.Equal(Color.Red, original.GetColor("_Color1"));
        Assert.Equal(0.25f, original.GetFloat("_Fill"));
        Assert.Equal(Color.Blue, copy.GetColor("_Color1"));
        Assert.Same(original.Shader, copy.Shader);
    }

    [Fact]
    public void Properties_DefaultsFromShader_HasProperty_AndTransparency()
    {
        var m = new Material(Shader.Standard);
        Assert.True(m.HasProperty("_Color"));
        Assert.False(m.HasProperty("_Fill"));
        Assert.Equal(Color.White, m.Color);
        Assert.False(m.IsTransparent);
        // Transparency follows from the colour: alpha 1 counts as opaque, and 0.5 switches the
        // material over with no separate setting.
        m.Color = Color.White.WithAlpha(0.5f);
        Assert.True(m.IsTransparent);
        // Unknown names are treated differently by each call: a missing colour reads as Clear,
        // Shader.Find returns null, and the Material constructor throws.
        Assert.Equal(Color.Clear, m.GetColor("_Missing"));
        Assert.Null(Shader.Find("No/Such"));
        Assert.Throws<ArgumentException>(() => new Material("No/Such"));
    }

    [Fact]
    public void RendererMaterial_MakesOneOwnCopy_AndLeavesTheSharedAssetAlone()
    {
        var shared = new Material(Shader.Standard) { Name = "Team", Color = Color.Red };
        var a = Primitive.Create(PrimitiveType.Capsule, "A", shared).GetComponent<MeshRenderer>()!;
        var b = Primitive.Create(PrimitiveType.Capsule, "B", shared).GetComponent<MeshRenderer>()!;

        // The first read makes the copy and puts it on this renderer; later reads return that same
        // copy, so changes to it are kept. Renderer b never reads Material and stays on the shared
        // one.
        var own = a.Material!;
        own.Color = Color.Green;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Team (Instance)", own.Name);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        // Writing the shared asset reaches every renderer still using it.
        shared.Color = Color.Blue;
        Assert.Equal(Color.Blue, b.SharedMaterial!.Color);

        // Assigning puts the given material in place; reading Material afterwards copies it again.
        a.Material = shared;
        Assert.Same(shared, a.SharedMaterial);
        Assert.NotSame(shared, a.Material);
    }

    [Fact]
    public void Materials_ArrayCopiesEverySlot()
    {
        var m1 = new Material(Shader.Standard);
        var m2 = new Material(Shader.UnlitName);
        var r = Primitive.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        r.SharedMaterials = new[] { m1, m2 };
        // One read copies both slots and installs the copies, which is why SharedMaterials then
        // returns the same object as own[1].
        var own = r.Materials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(m1, own[0]);
        Assert.NotSame(m2, own[1]);
        Assert.Same(own[1], r.SharedMaterials[1]);
    }

    [Fact]
    public void MeshRendererBounds_AreInWorldSpace()
    {
        var go = Primitive.Create(PrimitiveType.Cube);
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 4, 2);
        go.Transform.EulerAngles = new Vector3(0, 45, 0);
        var b = go.GetComponent<MeshRenderer>()!.Bounds;
        Assert.Equal(new Vector3(10, 0, 0), b.Center);
        Assert.Equal(4f, b.Size.Y, 4);
        // Turned 45 degrees about Y, the 2 by 2 base spans 2 * cos 45° + 2 * sin 45° = 2√2, about
        // 2.83, along X. The height stays 4, as the turn leaves Y alone.
        Assert.Equal(2f * MathF.Sqrt(2f), b.Size.X, 3);
    }

    [Fact]
    public void RenderWorld_ListsOnlyEnabledActiveRenderers()
    {
        var go = Primitive.Create(PrimitiveType.Sphere);
        var r = go.GetComponent<MeshRenderer>()!;
        Assert.Contains(r, RenderWorld.Renderers);
        go.SetActive(false);
        Assert.DoesNotContain(r, RenderWorld.Renderers);
        // Made active again first, so that the last check depends on Enabled alone.
        go.SetActive(true);
        r.Enabled = false;
        Assert.DoesNotContain(r, RenderWorld.Renderers);
    }
}

public sealed class RenderSettingsTests : RuntimeTest
{
    // Regression: the defaults were declared after the properties that read them, so the sky and
    // ambient started black (static initialisers run in textual order).
    [Fact]
    public void Defaults_AreNotBlack_AndComeBackAfterReset()
    {
        Assert.True(RenderSettings.AmbientLight.R > 0.1f);
        Assert.True(RenderSettings.SkyTopColor.B > 0.5f);
        // Overwrites one default to show that Runtime.Reset restores it, which keeps a changed
        // setting from leaking into the next run.
        RenderSettings.AmbientLight = Color.Black;
        Runtime.Reset();
        Assert.True(RenderSettings.AmbientLight.R > 0.1f);
    }
}
