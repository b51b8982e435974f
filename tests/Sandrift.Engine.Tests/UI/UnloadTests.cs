/*
 * Checks that UnloadUnusedAssets destroys a texture no widget holds, yet spares one held by a
 * widget on an inactive object.
 */
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;

namespace Sandrift.Engine.Tests.UI;

public class UnloadTests : UIFixture
{
    [Fact]
    public void UnloadingUnusedAssetsKeepsTheTexturesOfHiddenTextureWidgets()
    {
        var hidden = UITools.AddWidget<UITexture>(root.transform, "Black", default, 10, 10);
        hidden.mainTexture = Texture2D.Load("textures/ui/White");
        Assert.NotNull(hidden.mainTexture);
        // A screen waiting hidden still needs its pictures when it is shown.
        hidden.gameObject.SetActive(false);
        var loose = Texture2D.Load("AssetPackages/HD/Textures/BackdropDunesFarHD");
        Assert.NotNull(loose);
        host.Step();

        RenderPipeline.UnloadUnusedAssets();

        // Both asserts use the texture's conversion to bool, because the C# references stay
        // non-null after an unload.
        Assert.True(hidden.mainTexture);
        Assert.False(loose);
    }
}
