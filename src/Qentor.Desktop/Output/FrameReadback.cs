using System.Buffers;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Qentor.Desktop.Output;

/// <summary>
/// Reads the window's drawn frame into a pooled buffer, bottom row first as GL keeps it: one
/// glReadPixels straight into the buffer, where raylib's own screen read would allocate, flip and
/// need another copy. Where the GL library cannot be bound by name it falls back to raylib's read
/// (top row first); <see cref="BottomUp"/> says which order the last read gave.
/// </summary>
internal static class FrameReadback
{
    private const string Lib = "libGL.so.1";
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;
    private const int PackAlignment = 0x0D05;
    private const int Back = 0x0405;
    private const int ReadFramebuffer = 0x8CA8;

    private static bool direct = OperatingSystem.IsLinux();

    [DllImport(Lib, EntryPoint = "glReadPixels")]
    private static extern void ReadPixels(int x, int y, int width, int height, int format, int type, IntPtr pixels);

    [DllImport(Lib, EntryPoint = "glPixelStorei")]
    private static extern void PixelStore(int name, int value);

    [DllImport(Lib, EntryPoint = "glReadBuffer")]
    private static extern void ReadBuffer(int mode);

    [DllImport(Lib, EntryPoint = "glBindFramebuffer")]
    private static extern void BindFramebuffer(int target, uint framebuffer);

    /// <summary>Whether the last <see cref="Read"/> gave the bottom row first.</summary>
    public static bool BottomUp { get; private set; }

    public static unsafe byte[] Read(int width, int height)
    {
        int bytes = width * height * 4;
        var pixels = ArrayPool<byte>.Shared.Rent(bytes);
        Rlgl.DrawRenderBatchActive();
        if (direct)
        {
            try
            {
                BindFramebuffer(ReadFramebuffer, 0);
                ReadBuffer(Back);
                PixelStore(PackAlignment, 1);
                fixed (byte* p = pixels)
                {
                    ReadPixels(0, 0, width, height, Rgba, UnsignedByte, (IntPtr)p);
                }
                BottomUp = true;
                return pixels;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                direct = false;
            }
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width != width || image.Height != height)
            {
                ArrayPool<byte>.Shared.Return(pixels);
                throw new InvalidOperationException($"The render window is {image.Width}x{image.Height}, not the asked {width}x{height}.");
            }
            Marshal.Copy((IntPtr)image.Data, pixels, 0, bytes);
            BottomUp = false;
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
