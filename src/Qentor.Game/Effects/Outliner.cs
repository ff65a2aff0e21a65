/*
 * Keeps one command buffer attached to the camera while enabled and records it again each frame.
 * OnEnable creates and attaches the buffer, fills in the materials and looks up the shader
 * property ids. LateUpdate gathers the outline groups into a sorted list, then UpdateBuffer clears
 * the buffer and writes the commands for each group, with Postprocess adding the filter passes.
 * Nothing is drawn while recording: the camera runs the commands later, so their order in the
 * buffer is what counts.
 */
using Qentor.Engine;

/// <summary>
/// Sits on a camera and, every frame after the ordinary updates, records the outline commands
/// that the camera runs after its transparent geometry: it saves the rendered image, draws the
/// outlined objects' silhouettes, widens and softens them at reduced resolution, cuts the bodies
/// out so only the band around them remains, and blends the band over the saved image; once per
/// outline group.
/// </summary>
public class Outliner : MonoBehaviour
{
    /// <summary>
    /// Ids of the temporary targets inside the command buffer. They must differ, because within one
    /// group several of them are held at once.
    /// </summary>
    private const int temporaryRT = 1;
    private const int postprocessRT = 2;
    private const int secondaryPostprocessRT = 3;
    private const int copySurface = 4;
    private const int infoBuffer = 5;
    private const int secondaryInfoBuffer = 6;

    /// <summary>
    /// An iteration costs two blits, one per axis, so 3 blur iterations record 6.
    /// </summary>
    [SerializeField] internal int blurIterations = 3;
    [SerializeField] internal int dilateIterations = 2;
    /// <summary>
    /// At 0.25 a 1920x1080 camera is filtered at 480x270.
    /// </summary>
    [SerializeField] internal float primaryRendererScale = 0.25f;
    [SerializeField] internal float infoBufferScale = 0.25f;
    /// <summary>
    /// Filter step in texels of the reduced target; UpdateBuffer divides it by that target's size.
    /// </summary>
    [SerializeField] internal float blurShift = 1f;
    [SerializeField] internal float dilateShift = 1f;
    [SerializeField] internal Material? outlinePostProcessMaterial;
    [SerializeField] internal Material? blitMaterial;
    [SerializeField] internal Material? basicBlitMaterial;
    [SerializeField] internal Material? fillMaterial;
    [SerializeField] internal Material? infoMaterial;
    /// <summary>
    /// Adds a target holding each object's own blur and dilate shifts, and switches the filters to
    /// the passes 2 and 3.
    /// </summary>
    [SerializeField] internal bool usingInfoBuffer;

    private readonly List<Outlinable> outlinables = new();
    /// <summary>
    /// Scratch list handed to GetRenderers for one object after another; its contents count only in
    /// the loop right after that call.
    /// </summary>
    private readonly List<Renderer> renderers = new();
    // The outline groups in use, ascending, each once: a sorted set would allocate its nodes and
    // its enumerator's stack every frame.
    private readonly List<int> layers = new();
    /// <summary>
    /// Non-null only between OnEnable and OnDisable, which LateUpdate uses as its test for having
    /// work to do.
    /// </summary>
    private CommandBuffer? basicBuffer;
    private Camera? targetCamera;
    private int infoBufferHash;
    private int processDirectionHash;
    private int colorHash;

    /// <summary>The recorded commands (null while disabled).</summary>
    public CommandBuffer? Buffer => basicBuffer;

    public float PrimaryRendererScale => primaryRendererScale;

    /// <summary>Resolution of the widen and soften buffers relative to the camera's, clamped into [0, 1].</summary>
    public void SetScale(float value) => primaryRendererScale = Math.Clamp(value, 0f, 1f);

    protected override void OnEnable()
    {
        basicBuffer = new CommandBuffer { Name = "Outline" };
        targetCamera = GetComponent<Camera>();
        // Attached once; later frames rewrite the same buffer object. Without a camera nothing is
        // attached and LateUpdate returns early.
        targetCamera?.AddCommandBuffer(CameraEvent.AfterForwardAlpha, basicBuffer);
        LoadMaterials();
        infoBufferHash = Shader.PropertyToID("_InfoBuffer");
        processDirectionHash = Shader.PropertyToID("_OutlinePostProcessDirection");
        colorHash = Shader.PropertyToID("_Color");
    }

    protected override void OnDisable()
    {
        if (basicBuffer is not null)
        {
            // Has to name the same event and buffer as OnEnable, and to run before the reference
            // is dropped.
            targetCamera?.RemoveCommandBuffer(CameraEvent.AfterForwardAlpha, basicBuffer);
            basicBuffer.Clear();
        }
        basicBuffer = null;
    }

    protected override void LateUpdate()
    {
        if (basicBuffer is null || targetCamera is null)
        {
            return;
        }
        layers.Clear();
        Outlinable.GetAllActiveOutlinables(outlinables);
        foreach (var o in outlinables)
        {
            // A missing value gives the complement of its insertion index: with groups 0 and 2
            // listed, searching for 1 returns -2, and ~(-2) = 1 is where it goes. A result of zero
            // or more means the group is already listed.
            int at = layers.BinarySearch(o.Layer);
            if (at < 0)
            {
                layers.Insert(~at, o.Layer);
            }
        }
        // The recorded commands read the camera's image back as a blit source, so it has to be
        // rendered into a texture.
        targetCamera.ForceIntoRenderTexture = true;
        UpdateBuffer();
    }

    /// <summary>
    /// Shared by the silhouette, info and cut-out loops so that they agree on the objects; one
    /// drawn but not cut out would stay filled instead of showing a band.
    /// </summary>
    private static bool DrawFilter(Outlinable o) => o != null && o.Enabled && o.GameObject.ActiveInHierarchy;

    private void LoadMaterials()
    {
        // A material already assigned is kept; only empty fields are loaded.
        outlinePostProcessMaterial ??= Resources.Load<Material>(OutlineMaterials.Postprocess);
        blitMaterial ??= Resources.Load<Material>(OutlineMaterials.Blit);
        basicBlitMaterial ??= Resources.Load<Material>(OutlineMaterials.BasicBlit);
        fillMaterial ??= Resources.Load<Material>(OutlineMaterials.BlankBody);
        infoMaterial ??= Resources.Load<Material>(OutlineMaterials.InfoWriter);
    }

    private void UpdateBuffer()
    {
        var buffer = basicBuffer!;
        Outlinable.GetAllActiveOutlinables(outlinables);
        // Cleared before the early return, so that once the last outlined object is gone the
        // previous frame's commands stop running.
        buffer.Clear();
        if (outlinables.Count == 0)
        {
            return;
        }
        var cam = targetCamera!;
        int w = cam.TargetTexture?.Width ?? Screen.Width;
        int h = cam.TargetTexture?.Height ?? Screen.Height;
        // The cast truncates: 0.25 of a width of 1366 is 341.5, giving 341.
        int sw = (int)(primaryRendererScale * w), sh = (int)(primaryRendererScale * h);
        int iw = (int)(infoBufferScale * w), ih = (int)(infoBufferScale * h);
        // Each group ends by writing its result to the camera target, which the next group saves
        // as its background, so higher groups land over lower ones.
        foreach (int layer in layers)
        {
            buffer.GetTemporaryRT(temporaryRT, w, h);
            // The image must be saved before the clear below, since the camera target itself
            // serves as the canvas for the silhouettes.
            buffer.Blit(RenderTargetIdentifier.CameraTarget, temporaryRT);
            buffer.SetRenderTarget(RenderTargetIdentifier.CameraTarget);
            // Clears colour but not depth, so the scene's depth is still there while the
            // silhouettes are drawn.
            buffer.ClearRenderTarget(false, true, Color.Clear);
            foreach (var o in outlinables)
            {
                if (o.Layer != layer || !DrawFilter(o))
                {
                    continue;
                }
                o.PrepareMaterials();
                var maskMaterial = o.MaskMaterial;
                var silhouette = o.OutlineMaterial;
                o.GetRenderers(renderers);
                foreach (var r in renderers)
                {
                    for (int sub = 0; sub < SubmeshCount(r); sub++)
                    {
                        if (maskMaterial is not null)
                        {
                            buffer.DrawRenderer(r, maskMaterial, sub);
                        }
                        buffer.DrawRenderer(r, silhouette, sub);
                    }
                }
            }
            if (usingInfoBuffer)
            {
                buffer.GetTemporaryRT(infoBuffer, iw, ih);
                buffer.SetRenderTarget(infoBuffer);
                buffer.ClearRenderTarget(true, true, Color.Clear);
                buffer.SetGlobalTexture(Shader.PropertyName(infoBufferHash), infoBuffer);
                foreach (var o in outlinables)
                {
                    if (o.Layer != layer || !DrawFilter(o))
                    {
                        continue;
                    }
                    o.PrepareMaterials();
                    // Red carries the object's blur shift and green its dilate shift. The colour
                    // is set as a recorded command, so it applies to the draws that follow until
                    // the next object's.
                    buffer.SetGlobalColor(Shader.PropertyName(colorHash), new Color(o.BlurShift, o.DilateShift, 0f, 0f));
                    o.GetRenderers(renderers);
                    foreach (var r in renderers)
                    {
                        for (int sub = 0; sub < SubmeshCount(r); sub++)
                        {
                            buffer.DrawRenderer(r, infoMaterial!, sub);
                        }
                    }
                }
                buffer.GetTemporaryRT(secondaryInfoBuffer, iw, ih);
                // The returned pair can be ignored: two swaps per iteration leave the result in
                // infoBuffer, the target bound as the global texture above.
                Postprocess(buffer, 1f / iw, 1f / ih, blurIterations + dilateIterations, infoBuffer, secondaryInfoBuffer, 1);
            }
            buffer.SetRenderTarget(RenderTargetIdentifier.CameraTarget);
            buffer.GetTemporaryRT(postprocessRT, sw, sh);
            buffer.GetTemporaryRT(secondaryPostprocessRT, sw, sh);
            buffer.GetTemporaryRT(copySurface, w, h);
            buffer.Blit(RenderTargetIdentifier.CameraTarget, copySurface);
            buffer.Blit(copySurface, postprocessRT, basicBlitMaterial);
            // Widening runs before softening, so the blur acts on the already widened shape. With
            // dilateShift 1 and a reduced width of 480, each horizontal step is 1/480 of the
            // texture.
            int first = postprocessRT, second = secondaryPostprocessRT;
            (first, second) = Postprocess(buffer, dilateShift / sw, dilateShift / sh, dilateIterations, first, second, usingInfoBuffer ? 3 : 1);
            (first, second) = Postprocess(buffer, blurShift / sw, blurShift / sh, blurIterations, first, second, usingInfoBuffer ? 2 : 0);
            // Stretches the filtered shape back to full size over the sharp silhouettes, before
            // its source is released.
            buffer.Blit(first, copySurface);
            buffer.ReleaseTemporaryRT(postprocessRT);
            buffer.ReleaseTemporaryRT(secondaryPostprocessRT);
            buffer.SetRenderTarget(copySurface);
            foreach (var o in outlinables)
            {
                if (o.Layer != layer || !DrawFilter(o))
                {
                    continue;
                }
                o.GetRenderers(renderers);
                foreach (var r in renderers)
                {
                    for (int sub = 0; sub < SubmeshCount(r); sub++)
                    {
                        // Drawn at full resolution, so the band's inner edge follows the body
                        // sharply although the band was filtered at reduced size.
                        buffer.DrawRenderer(r, fillMaterial!, sub);
                    }
                }
            }
            // The band is blended into the saved image first, and the copy back then replaces the
            // silhouettes left in the camera target.
            buffer.Blit(copySurface, temporaryRT, blitMaterial);
            buffer.ReleaseTemporaryRT(copySurface);
            buffer.Blit(temporaryRT, RenderTargetIdentifier.CameraTarget);
            buffer.ReleaseTemporaryRT(temporaryRT);
            if (usingInfoBuffer)
            {
                buffer.ReleaseTemporaryRT(infoBuffer);
                buffer.ReleaseTemporaryRT(secondaryInfoBuffer);
            }
        }
    }

    // Each iteration filters along x, then along y, swapping the two targets after each copy:
    // an even number of copies leaves the result where it started.
    private (int First, int Second) Postprocess(CommandBuffer buffer, float x, float y, int iterations, int first, int second, int pass)
    {
        string direction = Shader.PropertyName(processDirectionHash);
        for (int i = 0; i < iterations; i++)
        {
            // Recorded between the blits so that each one sees its own axis; the second blit reads
            // the first one's output.
            buffer.SetGlobalVector(direction, new Vector4(x, 0f, 0f, 0f));
            buffer.Blit(first, second, outlinePostProcessMaterial, pass);
            (first, second) = (second, first);
            buffer.SetGlobalVector(direction, new Vector4(0f, y, 0f, 0f));
            buffer.Blit(first, second, outlinePostProcessMaterial, pass);
            (first, second) = (second, first);
        }
        return (first, second);
    }

    // The mesh filter's mesh on the renderer's object, whatever kind the renderer is; a renderer without one adds nothing.
    private static int SubmeshCount(Renderer r) => r.GetComponent<MeshFilter>() is { SharedMesh: { } mesh } ? mesh.SubMeshCount : 0;
}
