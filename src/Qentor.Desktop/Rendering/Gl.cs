/*
 * Calls straight into the system GL library, acting on the context current on the calling thread.
 * These calls bypass rlgl's batch, so geometry queued there must be flushed with
 * Rlgl.DrawRenderBatchActive before a state change, or it is drawn under the new state. State set
 * here lasts until set again, so a pass puts back what later drawing expects, such as
 * DepthFunc(Lequal).
 */
using System.Runtime.InteropServices;

namespace Qentor.Desktop.Rendering;

/// <summary>The few GL calls rlgl does not wrap: depth-only clears, depth comparison and range, shadow-map sampling, draw buffers.</summary>
internal static class Gl
{
    public const uint DepthBufferBit = 0x00000100;
    public const int Texture2D = 0x0DE1;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int Lequal = 0x0203;
    public const int Greater = 0x0204;
    public const int Less = 0x0201;
    public const int Always = 0x0207;
    public const int None = 0;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Framebuffer = 0x8D40;
    public const uint ColorBufferBit = 0x00004000;
    public const int Linear = 0x2601;
    public const int Nearest = 0x2600;
    public const int ColorAttachment0 = 0x8CE0;

    private const string Lib = "libGL.so.1";

    /// <summary>
    /// Mask bits combine with OR: colour and depth together are 0x4100. The scissor box and write
    /// masks apply, so depth clears only while depth writes are on.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glClear")]
    public static extern void Clear(uint mask);

    [DllImport(Lib, EntryPoint = "glDepthFunc")]
    public static extern void DepthFunc(int func);

    [DllImport(Lib, EntryPoint = "glBindTexture")]
    public static extern void BindTexture(int target, uint texture);

    [DllImport(Lib, EntryPoint = "glTexParameteri")]
    public static extern void TexParameteri(int target, int name, int value);

    [DllImport(Lib, EntryPoint = "glDrawBuffer")]
    public static extern void DrawBuffer(int mode);

    [DllImport(Lib, EntryPoint = "glReadBuffer")]
    public static extern void ReadBuffer(int mode);

    /// <summary>
    /// Framebuffer binds both the read and draw targets; a blit between two framebuffers binds them
    /// separately.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glBindFramebuffer")]
    public static extern void BindFramebuffer(int target, uint framebuffer);

    /// <summary>
    /// The scissor box limits the pixels written; a mask with the depth bit requires Nearest.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glBlitFramebuffer")]
    public static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, int filter);

    [DllImport(Lib, EntryPoint = "glFramebufferTexture2D")]
    public static extern void FramebufferTexture2D(int target, int attachment, int textarget, uint texture, int level);

    [DllImport(Lib, EntryPoint = "glClearColor")]
    public static extern void ClearColor(float r, float g, float b, float a);

    /// <summary>
    /// A range of (0, 0) puts all geometry at the near plane; (0, 1) restores the default.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glDepthRange")]
    public static extern void DepthRange(double near, double far);

    [DllImport(Lib, EntryPoint = "glFinish")]
    public static extern void Finish();
}
