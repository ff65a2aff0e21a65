namespace Qentor.Engine;

/// <summary>Points in a camera's drawing at which attached command buffers run.</summary>
public enum CameraEvent
{
    /// <summary>After the camera's transparent geometry, before screen effects.</summary>
    AfterForwardAlpha,
}

/// <summary>What a drawing command reads or writes: the camera's own image, a temporary target by id, or a render texture.</summary>
public readonly record struct RenderTargetIdentifier
{
    private RenderTargetIdentifier(int temporaryId, RenderTexture? texture, bool camera)
    {
        TemporaryId = temporaryId;
        Texture = texture;
        IsCameraTarget = camera;
    }

    /// <summary>The image the camera draws into.</summary>
    public static RenderTargetIdentifier CameraTarget { get; } = new(0, null, true);

    /// <summary>Id of a temporary target got by <see cref="CommandBuffer.GetTemporaryRT"/>; 0 otherwise.</summary>
    public int TemporaryId { get; }

    public RenderTexture? Texture { get; }

    public bool IsCameraTarget { get; }

    public static implicit operator RenderTargetIdentifier(int temporaryId) => new(temporaryId, null, false);

    public static implicit operator RenderTargetIdentifier(RenderTexture texture) => new(0, texture, false);

    public override string ToString() => IsCameraTarget ? "camera target" : Texture is not null ? Texture.Name : $"temporary {TemporaryId}";
}

public enum RenderCommandKind
{
    GetTemporary,
    ReleaseTemporary,
    SetRenderTarget,
    ClearRenderTarget,
    DrawRenderer,
    Blit,
    SetGlobalTexture,
    SetGlobalColor,
    SetGlobalVector,
}

/// <summary>One recorded command; which fields mean something depends on <see cref="Kind"/>.</summary>
public readonly record struct RenderCommand(
    RenderCommandKind Kind,
    RenderTargetIdentifier Target = default,
    RenderTargetIdentifier Source = default,
    int Width = 0,
    int Height = 0,
    bool ClearDepth = false,
    bool ClearColor = false,
    Color Color = default,
    Vector4 Vector = default,
    string? Name = null,
    Renderer? Renderer = null,
    Material? Material = null,
    int SubmeshIndex = 0,
    int Pass = -1);

/// <summary>
/// A list of drawing commands recorded on the main thread and run by the drawing back end at the
/// camera event it is attached to (<see cref="Camera.AddCommandBuffer"/>). Temporary targets live
/// from their get to their release within one run; all of them are bilinear and have no depth.
/// Recording allocates nothing once the list has grown to its size.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> commands = new();

    public string Name { get; set; } = string.Empty;

    public IReadOnlyList<RenderCommand> Commands => commands;

    /// <summary>Number of commands recorded.</summary>
    public int Count => commands.Count;

    /// <summary>
    /// The screen's size when the recording began (the buffer made or last cleared). Sizes the
    /// commands took from the screen are against it, so a back end that draws the buffer at another
    /// size (a replay filmed at its own size) scales them by the size it draws at over this one.
    /// </summary>
    public (int Width, int Height) RecordedScreenSize { get; private set; } = (Screen.Width, Screen.Height);

    public void Clear()
    {
        commands.Clear();
        RecordedScreenSize = (Screen.Width, Screen.Height);
    }

    public void GetTemporaryRT(int id, int width, int height)
        => commands.Add(new(RenderCommandKind.GetTemporary, Target: id, Width: Math.Max(1, width), Height: Math.Max(1, height)));

    public void ReleaseTemporaryRT(int id) => commands.Add(new(RenderCommandKind.ReleaseTemporary, Target: id));

    /// <summary>Later draws and clears go into <paramref name="target"/>; the camera target keeps the scene's depth.</summary>
    public void SetRenderTarget(RenderTargetIdentifier target) => commands.Add(new(RenderCommandKind.SetRenderTarget, Target: target));

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor)
        => commands.Add(new(RenderCommandKind.ClearRenderTarget, ClearDepth: clearDepth, ClearColor: clearColor, Color: backgroundColor));

    /// <summary>Draws one submesh of a renderer with a material (pass -1: all of its passes).</summary>
    public void DrawRenderer(Renderer renderer, Material material, int submeshIndex = 0, int shaderPass = -1)
        => commands.Add(new(RenderCommandKind.DrawRenderer, Renderer: renderer, Material: material, SubmeshIndex: submeshIndex, Pass: shaderPass));

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/>, stretched, through a material's pass (none: a plain copy).</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material = null, int pass = -1)
        => commands.Add(new(RenderCommandKind.Blit, Target: destination, Source: source, Material: material, Pass: pass));

    public void SetGlobalTexture(string name, RenderTargetIdentifier texture)
        => commands.Add(new(RenderCommandKind.SetGlobalTexture, Target: texture, Name: name));

    public void SetGlobalColor(string name, Color value) => commands.Add(new(RenderCommandKind.SetGlobalColor, Color: value, Name: name));

    public void SetGlobalVector(string name, Vector4 value) => commands.Add(new(RenderCommandKind.SetGlobalVector, Vector: value, Name: name));

    public override string ToString() => $"{Name} ({commands.Count} commands)";
}
