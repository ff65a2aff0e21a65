using Qentor.Engine;

/// <summary>
/// The outline effect's materials under "Outline/Materials/", each over a shader the drawing
/// back end knows by name. The shaders' roles: the silhouette draws the object in "_Color"; the
/// front and back masks decide whether the next silhouette is drawn where the object is in view
/// or where something hides it; the post-process filter has four passes (0 soften, 1 widen, 2 and
/// 3 the same weighted by the info buffer) that sample along "_OutlinePostProcessDirection"; the
/// info writer writes "_Color"; the blank body clears the band where the body is; the blit blends
/// the band over the scene; the basic blit copies.
/// </summary>
public static class OutlineMaterials
{
    public const string Folder = "Outline/Materials/";
    public const string Outline = Folder + "Outline";
    public const string FrontMask = Folder + "Front mask";
    public const string BackMask = Folder + "Back mask";
    public const string Postprocess = Folder + "Outline postprocess";
    public const string Blit = Folder + "Blit material";
    public const string BasicBlit = Folder + "Basic blit";
    public const string BlankBody = Folder + "Blank body";
    public const string InfoWriter = Folder + "Info writer";

    public const string SilhouetteShader = "Qentor/Outline/Silhouette";
    public const string FrontMaskShader = "Qentor/Outline/FrontMask";
    public const string BackMaskShader = "Qentor/Outline/BackMask";
    public const string PostprocessShader = "Qentor/Outline/Postprocess";
    public const string BlitShader = "Qentor/Outline/Blit";
    public const string BasicBlitShader = "Qentor/Outline/BasicBlit";
    public const string BlankBodyShader = "Qentor/Outline/BlankBody";
    public const string InfoWriterShader = "Qentor/Outline/InfoWriter";

    /// <summary>Registers the shaders and materials once; later calls do nothing.</summary>
    public static void Register()
    {
        if (Resources.Load<Material>(Outline) is not null)
        {
            return;
        }
        Add(Outline, SilhouetteShader, ("_Color", Color.Green));
        Add(FrontMask, FrontMaskShader);
        Add(BackMask, BackMaskShader);
        Add(Postprocess, PostprocessShader);
        Add(Blit, BlitShader);
        Add(BasicBlit, BasicBlitShader);
        Add(BlankBody, BlankBodyShader);
        Add(InfoWriter, InfoWriterShader, ("_Color", Color.Black));
    }

    private static void Add(string path, string shaderName, params (string Name, object? Default)[] properties)
    {
        var shader = Shader.Find(shaderName) ?? Shader.Define(shaderName, lit: false, properties);
        Resources.Register(new Material(shader) { Name = path });
    }
}
