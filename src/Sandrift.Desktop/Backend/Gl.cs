using System.Runtime.InteropServices;

namespace Sandrift.Desktop.Backend;

/// <summary>The GL calls raylib does not expose: clearing the depth buffer alone, the renderer's name and the window's alpha bits.</summary>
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

    /// <summary>Clears depth only (a camera that draws over another's image).</summary>
    public static void ClearDepth()
    {
        try
        {
            glClearDepth(1.0);
            glClear(DepthBufferBit);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
