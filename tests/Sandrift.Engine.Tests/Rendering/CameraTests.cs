/*
 * Checks how a camera maps between world, viewport and screen points, and how cameras take part in
 * drawing. Projection tests ask the camera directly without running a frame. Drawing tests place
 * quads, run one frame with host.Step and then read the recording backend or the RenderPipeline
 * lists. The expected pixels follow from a 1280 by 720 screen with its origin at the bottom left.
 */
using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class CameraTests : RenderFixture
{
    [Fact]
    public void PlusXIsRightAndPlusYIsUpOnScreen()
    {
        // The convention raylib would mirror: a camera at -10 looking at the origin.
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var right = cam.WorldToScreenPoint(new Vector3(3, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        // Z carries the depth from the camera, not the world z: from -10 to the origin is 10.
        Assert.Equal(10f, centre.Z, 4);
        // At depth 10 the 720 rows cover about 11.5 units, or 62 pixels per unit. So x = 3 lands
        // near 827 and y = 2 near 485, well past the margin of 100.
        Assert.True(right.X > 640f + 100f, $"x = 3 projected to {right.X}");
        Assert.True(up.Y > 360f + 100f, $"y = 2 projected to {up.Y} (origin bottom left)");
        // 60° vertical field of view: the top edge at depth 10 is 10·tan 30° above the axis.
        var top = cam.WorldToScreenPoint(new Vector3(0, 10f * MathF.Tan(MathF.PI / 6f), 0));
        Assert.Equal(720f, top.Y, 1);
    }

    public static TheoryData<bool, float, float, float> RoundTrips => new()
    {
        { false, 100f, 50f, 12f },
        { false, 1200f, 700f, 3200f },
        { false, 640f, 360f, 0.5f },
        { true, 10f, 710f, 40f },
        { true, 640f, 0f, 3f },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void ScreenToWorldAndBackReturnsThePixel(bool orthographic, float x, float y, float depth)
    {
        var cam = MakeCamera(new Vector3(4, 2, -20), orthographic);
        // The roll mixes x and y, so both conversions must undo the same full transform and not
        // just a shift.
        cam.transform.Rotation = Quat.Euler(0, 0, 10f);
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(depth, back.Z, 1);
    }

    [Fact]
    public void ViewportRectShiftsScreenPointsButNotViewportPoints()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        // The rect is x, y, width and height as fractions of the screen. The right half starts at
        // pixel 640 and is 640 wide, so its centre is 640 + 320 = 960.
        cam.rect = new Vector4(0.5f, 0f, 0.5f, 1f);
        var v = cam.WorldToViewportPoint(Vector3.Zero);
        var s = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(0.5f, v.X, 4);
        Assert.Equal(960f, s.X, 2);
        Assert.Equal(640f / 720f, cam.aspect, 4);
    }

    [Fact]
    public void ACameraDrawingIntoATextureTakesItsSizeAndPoolsReuseTextures()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        cam.rect = new Vector4(0.5f, 0.5f, 0.5f, 0.5f);
        var rt = RenderTexture.GetTemporary(320, 180);
        cam.targetTexture = rt;
        // The quarter-size rect set above must not count here: the camera covers the whole
        // texture, which puts the centre at 160.
        Assert.Equal(new Vector4(0, 0, 320, 180), cam.pixelRect);
        Assert.Equal(160f, cam.WorldToScreenPoint(Vector3.Zero).X, 3);
        Assert.Equal(320f / 180f, cam.aspect, 4);
        RenderTexture.ReleaseTemporary(rt);
        Assert.Same(rt, RenderTexture.GetTemporary(320, 180));
        // The pooled texture was taken again by the request above, so a second request of the same
        // size must get another one.
        Assert.NotSame(rt, RenderTexture.GetTemporary(320, 180));
        // Its pixels live on the GPU only: reads answer black and writes are ignored without harm.
        Assert.False(rt.IsReadable);
        rt.SetPixel(3, 3, Color.Red);
        Assert.Equal(Color.Black, rt.GetPixel(3, 3));
    }

    [Fact]
    public void TheDefaultFarPlaneReachesTheBackdropsAt3200()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var far = MakeQuad("Backdrop", new Vector3(0, 0, 3200));
        far.transform.LocalScale = new Vector3(100, 100, 1);
        host.Step();
        Assert.Contains("Backdrop", DrawOrder());
        // From a camera at z = -10, the backdrop at 3200 is 3210 deep.
        Assert.True(cam.farClipPlane >= 3210f);
    }

    [Fact]
    public void MainCameraIsTheFirstTaggedOneAndAReferenceCameraNeverDraws()
    {
        var reference = MakeCamera(new Vector3(0, 0, -10), tag: "Untagged");
        reference.referenceOnly = true;
        var main = MakeCamera(new Vector3(0, 0, -10));
        MakeQuad("Quad", Vector3.Zero);
        host.Step();
        Assert.Same(main, Camera.main);
        Assert.Equal(1, RenderPipeline.LastCameraCount);
        // The reference camera was created first but takes no index, so the main camera's draws
        // carry 0.
        Assert.All(backend.Entries, e => Assert.Equal(0, e.Camera));
        // Projections still work on the reference camera.
        Assert.Equal(640f, reference.WorldToScreenPoint(Vector3.Zero).X, 2);
        main.enabled = false;
        // The remaining camera is untagged and for reference only, so it must not step in as main.
        Assert.Null(Camera.main);
    }

    [Fact]
    public void AMirroredProjectionFlipsFacesAndScreenX()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        // System.Numerics uses row vectors, so a scale on the right applies after the projection.
        // It negates clip-space x, which moves x = 3 to the left half and reverses the winding of
        // faces.
        var mirrored = cam.projectionMatrix * Matrix4x4.CreateScale(-1f, 1f, 1f);
        cam.projectionMatrix = mirrored;
        Assert.True(cam.ProjectionFlipsFaces);
        Assert.True(cam.WorldToScreenPoint(new Vector3(3, 0, 0)).X < 640f);
        MakeQuad("Quad", Vector3.Zero);
        host.Step();
        Assert.True(RenderPipeline.GetList(0)[0].flipFaces);
        cam.ResetProjectionMatrix();
        Assert.False(cam.ProjectionFlipsFaces);
    }

    [Fact]
    public void HooksRunAroundEachCameraInOrder()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var seen = new List<string>();
        cam.PreCull += _ => seen.Add("cull");
        cam.PreRender += _ => seen.Add("render");
        // The draw count goes into the text, so that post:1 shows the quad was already drawn when
        // this hook ran.
        cam.PostRender += _ => seen.Add("post:" + backend.Entries.Count);
        MakeQuad("Quad", Vector3.Zero);
        host.Step();
        Assert.Equal(new[] { "cull", "render", "post:1" }, seen);
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheCameraStillDraws()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        // The exception must not leave host.Step, or the test would fail before its first
        // assertion.
        cam.PreRender += _ => throw new InvalidOperationException("boom");
        MakeQuad("Quad", Vector3.Zero);
        host.Step();
        Assert.Single(backend.Entries);
        Assert.True(log.Contains("pre-render hook failed: boom", LogLevel.Error));
    }
}
