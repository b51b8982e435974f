using System.Runtime.InteropServices;

namespace Sandrift.Desktop.Backend;

/// <summary>The GL calls raylib does not expose: clearing the depth buffer alone, the renderer's name, the window's alpha bits and reading a texture's mipmap level.</summary>
internal static partial class Gl
{
    const uint DepthBufferBit = 0x00000100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void glClear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glClearDepth")]
    private static partial void glClearDepth(double depth);

    const uint Renderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr glGetString(uint name);

    /// <summary>The current context's renderer string ("llvmpipe (LLVM 19.1.7, 256 bits)"), or null when it cannot be read.</summary>
    public static string? RendererName()
    {
        try
        {
            var p = glGetString(Renderer);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetFramebufferAttachmentParameteriv")]
    private static partial void glGetFramebufferAttachmentParameteriv(uint target, uint attachment, uint pname, out int value);

    /// <summary>Bits of alpha in the window's back buffer (0 when they cannot be read).</summary>
    public static int WindowAlphaBits()
    {
        try
        {
            // GL_FRAMEBUFFER, GL_BACK_LEFT, GL_FRAMEBUFFER_ATTACHMENT_ALPHA_SIZE
            glGetFramebufferAttachmentParameteriv(0x8D40, 0x0402, 0x8215, out int a);
            return a;
        }
        catch (DllNotFoundException) { return 0; }
        catch (EntryPointNotFoundException) { return 0; }
    }

    const uint StencilBufferBit = 0x00000400, ColorBufferBit = 0x00004000;

    /// <summary>
    /// Clears depth only (a camera that draws over another's image). The stencil is cleared with it:
    /// nothing draws with it, and a software rasteriser clears a packed depth and stencil buffer in
    /// one fill when both go, but reads and masks every pixel to keep the stencil when only depth does.
    /// </summary>
    public static void ClearDepth()
    {
        try
        {
            glClearDepth(1.0);
            glClear(DepthBufferBit | StencilBufferBit);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    /// <summary>Clears colour (to the colour set last), depth and, with them, the unused stencil (see <see cref="ClearDepth"/>).</summary>
    public static void ClearAll()
    {
        try
        {
            glClearDepth(1.0);
            glClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    const uint Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void glBindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetTexImage")]
    private static unsafe partial void glGetTexImage(uint target, int level, uint format, uint type, void* pixels);

    /// <summary>Reads one mipmap level of a 2D RGBA texture into <paramref name="pixels"/> (rows as uploaded); false when GL cannot be reached.</summary>
    public static unsafe bool ReadTextureLevel(uint texture, int level, void* pixels)
    {
        try
        {
            glBindTexture(Texture2D, texture);
            glGetTexImage(Texture2D, level, Rgba, UnsignedByte, pixels);
            glBindTexture(Texture2D, 0);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }
}
