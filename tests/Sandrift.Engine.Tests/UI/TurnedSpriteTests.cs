using System.Numerics;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;

namespace Sandrift.Engine.Tests.UI;

/// <summary>A sprite turned by whole quarter turns (a pointer facing each side) is drawn turned; other turns are ignored.</summary>
public class TurnedSpriteTests : UIFixture
{
    readonly RecordingBackend backend = new();

    public TurnedSpriteTests() => RenderPipeline.Backend = backend;

    public override void Dispose()
    {
        RenderPipeline.Backend = null;
        base.Dispose();
    }

    [Theory]
    // z degrees, expected turns, expected UI rectangle (min x, min y, max x, max y) of a 24 × 28 sprite pivoted at its left middle at (100, 0)
    [InlineData(0f, 0, 100f, -14f, 124f, 14f)]
    [InlineData(90f, 1, 86f, 0f, 114f, 24f)]
    [InlineData(180f, 2, 76f, -14f, 100f, 14f)]
    [InlineData(-90f, 3, 86f, -24f, 114f, 0f)]
    [InlineData(45f, 0, 100f, -14f, 124f, 14f)]
    public void AQuarterTurnTurnsTheRectangleAboutThePivotAndThePicture(float degrees, int turns, float x0, float y0, float x1, float y1)
    {
        var panel = Panel("Panel", 0);
        var atlas = new UIAtlas("Menu", Sandrift.Engine.Assets.Resources.Load<SpriteAtlas>("AssetPackages/HD/Atlases/Menu/MenuAtlasHD"));
        var arrow = Widget<UISprite>("Arrow", panel.transform, new Vector2(100f, 0f), 24, 28, hit: false);
        arrow.atlas = atlas;
        arrow.spriteName = "popup_arrow";
        arrow.pivot = UIPivot.Left;
        arrow.transform.LocalRotation = Quat.Euler(0f, 0f, degrees);

        Assert.Equal(turns, arrow.QuarterTurns);
        var r = arrow.WorldRect;
        Assert.Equal(new Vector4(x0, y0, x1, y1), new Vector4(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Z, 3), MathF.Round(r.W, 3)));
        host.Step();
        var quad = Assert.Single(backend.Quads);
        Assert.Equal(turns, quad.quarterTurns);
    }
}
