using System.Numerics;
using Sandrift.UI;
using Edge = Sandrift.UI.PopupNotification.AnchorEdge;

namespace Sandrift.Tests.UI;

/// <summary>The popup's box size and layout arithmetic, as plain numbers.</summary>
public class PopupLayoutTests
{
    [Theory]
    [InlineData(600, 250f, 500)]
    [InlineData(600, 250.9f, 500)]
    [InlineData(200, 250f, 200)]
    public void TheWidthIsClampedToTwiceTheWholeAllowedHalfWidth(int width, float allowed, int expected) =>
        Assert.Equal(expected, PopupLayout.ClampWidth(width, allowed));

    public static TheoryData<string, int, float, bool, bool, bool, float, float, float> SizeCases => new()
    {
        // name, width, text height, image, dismiss, select, dismiss height, expected w, expected h
        { "text only", 200, 35.4f, false, false, false, 0f, 200f, 76f },          // 35 + 2·20 = 75 -> even
        { "text and dismiss line", 200, 35f, false, true, false, 24.7f, 200f, 110f }, // 35 + 40 + 24 + 20 / 2 = 109 -> 110
        { "select adds its button row", 200, 35f, false, false, true, 0f, 200f, 136f }, // 35 + 40 + 10 + 50 = 135 -> 136
        { "picture taller than the text", 201, 35f, true, false, false, 0f, 286f, 104f }, // 201 + 64 + 20 = 285 -> 286; 64 + 40
        { "picture beside a long text", 200, 90f, true, false, false, 0f, 284f, 130f },
    };

    [Theory]
    [MemberData(nameof(SizeCases))]
    public void TheBoxFitsTextPictureDismissLineAndButtonsAndIsMadeEven(string name, int width, float textHeight, bool image, bool dismiss, bool select,
        float dismissHeight, float expectedW, float expectedH)
    {
        var size = PopupLayout.BoxSize(new PopupLayout.SizeInput
        {
            anchorEdge = Edge.left, width = width, padding = new Vector2(20f, 20f), showImage = image, pictureSize = new Vector2(64f, 64f),
            textHeight = textHeight, hasDismissText = dismiss, dismissTextHeight = dismissHeight, select = select,
        });
        Assert.True(size.X % 2 == 0 && size.Y % 2 == 0, name);
        Assert.Equal(new Vector2(expectedW, expectedH), size);
    }

    static PopupLayout.PlaceInput Input(Edge edge, Vector3 anchor, Vector2 box) => new()
    {
        anchor = anchor, anchorEdge = edge, distanceFromObject = 0f, halfScreenArea = new Vector2(640f, 360f), allowedArea = new Vector2(610f, 330f),
        arrowSize = 24, animating = false, pixelPerfect = true, boxSize = box, padding = new Vector2(20f, 20f), textWidth = 160f, textHeight = 35f,
    };

    public static TheoryData<string, Edge, float, float, float, float, float> EdgeCases => new()
    {
        // name, edge, anchor x, anchor y, expected arrow angle, expected arrow scale, expected box x or y (along the edge's axis)
        { "left: in front", Edge.left, 0f, 0f, 180f, 1f, 24f },
        { "right: in front", Edge.right, 0f, 0f, 0f, 1f, -24f },
        { "top: in front", Edge.top, 0f, 0f, 90f, 1f, -24f },
        { "bottom: in front", Edge.bottom, 0f, 0f, -90f, 1f, 24f },
        // Beyond the area the box is pushed back and the arrow flips to its far side.
        { "left: beyond the right edge", Edge.left, 700f, 0f, 0f, 0.63f, -230f },           // (700 - 610) × 0.007; box right held at 610
        { "top: beyond the bottom edge", Edge.top, 0f, -350f, -90f, 0.14f, 120f },          // box bottom held at -330: -350 + 120 - 100
        // Beside: the anchor lies past the box's side, the arrow turns sideways and shrinks with the distance.
        { "left: beside, above the top", Edge.left, 0f, 420f, 90f, 0.6f, 0f },            // overshoot 80 past half 50: × 0.02
        { "bottom: beside, right of the box", Edge.bottom, 760f, 0f, 0f, 0.6f, 0f },       // overshoot 130 past half 100
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void TheArrowPointsAtTheAnchorFromEachEdgeAndTurnsFlipsOrShrinksAtTheScreenSides(string name, Edge edge, float x, float y,
        float angle, float scale, float boxAlong)
    {
        var at = PopupLayout.Place(Input(edge, new Vector3(x, y, 0f), new Vector2(200f, 100f)));
        Assert.True(angle == at.arrowAngle, $"{name}: angle {at.arrowAngle}");
        Assert.True(MathF.Abs(scale - at.arrowScale) < 0.01f, $"{name}: scale {at.arrowScale}");
        bool horizontal = edge is Edge.left or Edge.right;
        if (name.Contains("beside"))
        {
            // The arrow sits on the box's side facing the anchor.
            Assert.True(horizontal ? at.arrow.Y == at.box.Y + (y > 0 ? 50f : -50f) : at.arrow.X == at.box.X + (x > 0 ? 100f : -100f), $"{name}: arrow {at.arrow}");
            return;
        }
        Assert.True(MathF.Abs(boxAlong - (horizontal ? at.box.X : at.box.Y)) < 0.5f, $"{name}: box {at.box}");
    }

    [Fact]
    public void AnAnchorInFrontPlacesArrowTipOnTheAnchorAndTheBoxPastTheArrow()
    {
        var at = PopupLayout.Place(Input(Edge.left, new Vector3(100.7f, -40.2f, 0f), new Vector2(200f, 100f)));
        Assert.Equal(new Vector3(100f, -40f, 0f), at.root);   // truncated
        Assert.Equal(new Vector3(24f, 0f, 0f), at.box);        // the arrow's length beyond the anchor
        Assert.Equal(new Vector3(24f, 0f, 0f), at.arrow);      // its base meets the box, its tip the anchor
        Assert.Equal(new Vector3(24f + 20f, 50f - 20f, 0f), at.text); // the box's top-left corner inside the padding
    }

    [Fact]
    public void WhileAnimatingOrOffPixelPerfectTheArrowIsOneUnitLonger()
    {
        var input = Input(Edge.left, Vector3.Zero, new Vector2(200f, 100f));
        input.animating = true;
        Assert.Equal(25f, PopupLayout.Place(input).arrow.X);
        input.animating = false;
        input.pixelPerfect = false;
        Assert.Equal(25f, PopupLayout.Place(input).arrow.X);
    }

    [Fact]
    public void ABoxSlidAcrossPastItsHalfShrinksTheArrowAsItRunsOutOfBox()
    {
        // Anchored near the top with edge left: the box (100 high) is pushed down, the arrow stays at the anchor.
        var at = PopupLayout.Place(Input(Edge.left, new Vector3(0f, 320f, 0f), new Vector2(200f, 100f)));
        Assert.Equal(180f, at.arrowAngle);
        Assert.Equal(-40f, at.box.Y); // 320 + 50 - 330
        // Q = 40 > W = trunc(50 - 36) = 14: scale 1 - (40 - 14) / 24, clamped to 0.
        Assert.Equal(0f, at.arrowScale);
    }
}
