/*
 * Checks what decides multisampling: the forced value first, then the graphics level, and with
 * neither the renderer's name, where llvmpipe and softpipe turn it off and a null name leaves it
 * on.
 */
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class DisplaySettingsTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", null, null, false)]
    [InlineData("softpipe", null, null, false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", null, null, true)]
    [InlineData(null, null, null, true)]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true, null, true)]       // --msaa on still forces it
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false, null, false)]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", null, true, true)]       // a graphics level asks for it
    [InlineData("AMD Radeon RX 6600", true, false, true)]                     // the command line wins over the level
    public void MultisamplingFollowsTheRendererUnlessForced(string? renderer, bool? forced, bool? level, bool expected)
    {
        DisplaySettings.multisampling = level;
        try { Assert.Equal(expected, DisplaySettings.ChooseMultisampling(renderer, forced)); }
        finally { DisplaySettings.multisampling = null; }
    }
}
