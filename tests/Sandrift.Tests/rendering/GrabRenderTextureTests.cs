/*
 * Steps a camera that carries a GrabRenderTexture and checks that each frame makes one reduced
 * copy of its image, published under the chosen shader name.
 */
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

public class GrabRenderTextureTests : StartupFixture
{
    [Fact]
    public void TheCameraImageIsCopiedAtTheReducedSizeIntoTheGlobalTextureAndNothingReachesTheOutput()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var go = new GameObject("Grab camera");
        go.AddComponent<Camera>();
        var grab = go.AddComponent<GrabRenderTexture>();
        grab.shaderVariableName = "_Behind";
        grab.downsample = 2;

        host.Step();
        var first = grab.grabbed!;
        var list = RenderPipeline.GetList(0);
        // A downsample of 2 quarters each side rather than halving it: 1280 / 4 = 320 and 720 / 4
        // = 180.
        Assert.Equal((320, 180), (first.Width, first.Height));
        Assert.Same(first, Shader.GetGlobalTexture("_Behind"));
        Assert.Equal(1, list.BlitCount);
        Assert.Same(list.imageSource, list.GetBlit(0).source);
        Assert.Same(first, list.GetBlit(0).destination);

        // Each image releases the last copy; the next may reuse it.
        host.Step();
        Assert.Same(grab.grabbed, Shader.GetGlobalTexture("_Behind"));
        // Still one blit, so copies don't pile up in the list from frame to frame.
        Assert.Equal(1, RenderPipeline.GetList(0).BlitCount);
    }
}
