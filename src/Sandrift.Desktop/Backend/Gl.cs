using System.Runtime.InteropServices;

namespace Sandrift.Desktop.Backend;

/// <summary>The two GL calls raylib does not expose: clearing the depth buffer alone.</summary>
internal static partial class Gl
{
    const uint DepthBufferBit = 0x00000100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void glClear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glClearDepth")]
    private static partial void glClearDepth(double depth);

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
