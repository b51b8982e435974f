/*
 * Checks how image effects on a camera are chained and recorded as blits, and how temporary
 * textures, shader support and failures are handled around them. Most tests add small effects to a
 * camera, step the host, then read render list 0, whose blits stay readable after the step. Probe
 * keeps the textures it was handed so that neighbours in the chain can be compared, while the
 * other nested effects throw, show a picture of their own or depend on a shader. Effects run in
 * the order they were added to the camera, so the order of AddComponent calls is part of each
 * chain test.
 */
using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class ImageEffectTests : RenderFixture
{
    /// <summary>Writes what it was given, and blits its source through a material once with each of two values.</summary>
    sealed class Probe : ImageEffect
    {
        /// <summary>
        /// Hold the textures of the latest call, for the test to compare after the step; a null
        /// destination means the effect writes straight to the output.
        /// </summary>
        public RenderTexture? source, destination;
        public int calls;
        public Material? material;
        public bool copyOnly;

        public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            calls++;
            this.source = source;
            this.destination = destination;
            // Without a material the probe only copies, which costs one blit instead of two.
            if (copyOnly || material == null)
            {
                Graphics.Blit(source, destination);
                return;
            }
            // Half of each side, so a 1280x720 source gives a 640x360 target that the test can
            // recognise.
            var half = RenderTexture.GetTemporary(source.Width / 2, source.Height / 2);
            material.SetVector("_Parameter", new Vector4(1f, 0f, 0f, 0f));
            Graphics.Blit(source, half, material, 1);
            // Changes the same material between two recorded blits. If a blit kept only a
            // reference to the material, both would later show 2.
            material.SetVector("_Parameter", new Vector4(2f, 0f, 0f, 0f));
            Graphics.Blit(half, destination, material, 2);
            // Goes back to the pool before the method returns, although the recorded blits still
            // name it; the test reads its size from the list after the step.
            RenderTexture.ReleaseTemporary(half);
        }
    }

    sealed class Thrower : ImageEffect
    {
        public override void OnRenderImage(RenderTexture source, RenderTexture? destination) => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void WithoutAnEnabledEffectTheSceneGoesStraightToTheOutput()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        MakeQuad("Quad", Vector3.Zero);
        var probe = cam.gameObject.AddComponent<Probe>();
        probe.enabled = false;

        host.Step();

        var list = RenderPipeline.GetList(0);
        // With no enabled effect there is nothing to read the scene back, so no intermediate
        // texture is set up and the quad is still drawn.
        Assert.Null(list.imageSource);
        Assert.Equal(0, list.BlitCount);
        Assert.Equal(0, probe.calls);
        Assert.Single(DrawOrder());
    }

    [Fact]
    public void EffectsRunInComponentOrderEachReadingThePreviousOneAndTheLastWritesTheOutput()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        MakeQuad("Quad", Vector3.Zero);
        var first = cam.gameObject.AddComponent<Probe>();
        first.copyOnly = true;
        var second = cam.gameObject.AddComponent<Probe>();
        second.copyOnly = true;

        host.Step();

        var list = RenderPipeline.GetList(0);
        Assert.Same(list.imageSource, first.source);
        Assert.Equal((1280, 720), (first.source!.Width, first.source.Height));
        Assert.NotNull(first.destination);
        // The chain link: what the first effect writes is the very texture the second one reads.
        // Only the last effect gets a null destination.
        Assert.Same(first.destination, second.source);
        Assert.Null(second.destination);
        Assert.Equal(2, list.BlitCount);
        Assert.Same(list.imageSource, list.GetBlit(0).source);
        Assert.Null(list.GetBlit(1).destination);
        Assert.True(list.SceneIsRead);
        // Every temporary went back to the pool once the frame was drawn.
        Assert.Equal(2, RenderTexture.PooledCount);
        // A second frame must reuse the two pooled textures, the scene's and the one between the
        // effects. A count that grew here would mean a leak per frame.
        host.Step();
        Assert.Equal(2, RenderTexture.PooledCount);
    }

    [Fact]
    public void APooledTextureLeftUnusedForLongIsDestroyedSoAResizeLeavesNoOldSizesBehind()
    {
        var old = RenderTexture.GetTemporary(1280, 720);
        RenderTexture.ReleaseTemporary(old);
        // Exactly PoolFrames unused frames is still within the limit. Taking the texture out and
        // releasing it again restarts its age, so the next wait has to run the full limit plus
        // one.
        host.Run(RenderTexture.PoolFrames);
        Assert.Same(old, RenderTexture.GetTemporary(1280, 720)); // still fresh enough to reuse
        RenderTexture.ReleaseTemporary(old);
        host.Run(RenderTexture.PoolFrames + 1);
        // Asks for another size, so the old texture could not have been handed out even if it had
        // survived. The pool is then empty because the new one is in use.
        var other = RenderTexture.GetTemporary(1024, 600);
        Assert.True(old.IsDestroyed);
        Assert.Equal(0, RenderTexture.PooledCount);
        Assert.NotSame(old, other);
    }

    [Fact]
    public void EachBlitKeepsTheMaterialValuesOfItsCallAndItsPass()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var probe = cam.gameObject.AddComponent<Probe>();
        probe.material = new Material("Sandrift/Blur");

        host.Step();

        var list = RenderPipeline.GetList(0);
        Assert.Equal(2, list.BlitCount);
        var a = list.GetBlit(0);
        var b = list.GetBlit(1);
        // Blit 0 is the half-size step with pass 1 and value 1; blit 1 reads its result with pass
        // 2 and value 2, and writes to the output.
        Assert.Equal((1, 640, 360), (a.pass, a.destination!.Width, a.destination.Height));
        Assert.Equal(1f, a.properties.vectors["_Parameter"].X);
        Assert.Equal(2, b.pass);
        Assert.Equal(2f, b.properties.vectors["_Parameter"].X);
        Assert.Same(a.destination, b.source);
        Assert.Null(b.destination);
    }

    [Fact]
    public void ACameraThatDrawsNothingStillRunsItsEffectAndAnUnreadSceneIsNotDrawn()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        // A mask of zero selects no layer, so the quad is culled while the camera still runs its
        // effects.
        cam.cullingMask = 0;
        MakeQuad("Quad", Vector3.Zero);
        var kept = new RenderTexture(64, 36);
        var shower = cam.gameObject.AddComponent<KeptPicture>();
        shower.picture = kept;

        host.Step();

        var list = RenderPipeline.GetList(0);
        Assert.Empty(DrawOrder());
        Assert.Equal(1, list.BlitCount);
        Assert.Same(kept, list.GetBlit(0).source);
        // The effect blits its own picture and ignores the source it was given, so nothing reads
        // the scene texture and the list says so.
        Assert.False(list.SceneIsRead);
    }

    sealed class KeptPicture : ImageEffect
    {
        public RenderTexture? picture;
        public override void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(picture!, destination);
    }

    [Fact]
    public void AFailingEffectIsLoggedAndTheNextOneStillRuns()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        // Added first, so its exception would cut off the probe behind it if the chain were not
        // guarded for each effect.
        cam.gameObject.AddComponent<Thrower>();
        var after = cam.gameObject.AddComponent<Probe>();
        after.copyOnly = true;

        host.Step();
        host.Step();

        // Two steps and two calls: a failure holds back the later effect neither in the frame it
        // happens nor in the next.
        Assert.Equal(2, after.calls);
        Assert.True(log.Contains("[Thrower] OnRenderImage failed: broken", LogLevel.Error));
    }

    [Fact]
    public void ABlitOutsideAnEffectIsSkippedWithOneWarning()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        // Called from the test body, where no camera is running an effect. Both calls are dropped,
        // and the second adds no further warning.
        Graphics.Blit(new RenderTexture(4, 4), null);
        Graphics.Blit(new RenderTexture(4, 4), null);
        host.Step();

        Assert.Equal(0, RenderPipeline.GetList(0).BlitCount);
        Assert.Equal(1, log.Count("Blit outside a camera's image effect"));
        Assert.NotNull(cam);
    }

    sealed class NeedsShader : PostEffectsBase
    {
        public string shaderName = "Sandrift/Blur";
        public Material? material;

        /// <summary>
        /// Runs on each rendered frame. The current material is passed back in so that it can be
        /// kept instead of made anew, and a shader that cannot be used leaves isSupported false,
        /// which leads to the report and the switch-off.
        /// </summary>
        public override bool CheckResources()
        {
            CheckSupport();
            material = CheckShaderAndCreateMaterial(Shader.Find(shaderName), material);
            if (!isSupported) ReportAutoDisable();
            return isSupported;
        }

        public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            if (!CheckResources())
            {
                // Passes the picture on unchanged, so the frame in which the effect finds itself
                // unsupported still reaches its destination.
                Graphics.Blit(source, destination);
                return;
            }
            Graphics.Blit(source, destination, material!, 0);
        }
    }

    [Fact]
    public void ASupportedShaderKeepsItsMaterialAndAnUnsupportedOneSwitchesTheEffectOffWithAReport()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var fine = cam.gameObject.AddComponent<NeedsShader>();
        host.Step();
        var material = fine.material;
        host.Step();
        Assert.NotNull(material);
        Assert.Same(material, fine.material);
        Assert.True(fine.enabled);

        var missing = cam.gameObject.AddComponent<NeedsShader>();
        missing.shaderName = "Test/NoSuchShader";
        host.Step();
        Assert.False(missing.enabled);
        Assert.False(missing.isSupported);
        Assert.True(log.Contains("has been disabled as it's not supported on the current platform", LogLevel.Warning));
        // Switched on again and again by its users, it reports once.
        missing.enabled = true;
        host.Step();
        Assert.False(missing.enabled);
        Assert.Equal(1, log.Count("has been disabled as it's not supported"));
        // Either wording of the shader complaint will do, but together they may appear only once
        // over both attempts.
        Assert.Equal(1, log.Count("Missing shader") + log.Count("is not supported on this platform!"));

        // A program the backend could not build counts as unsupported too.
        var broken = new Shader { name = "Test/Broken" };
        // Marks this one shader object only; the check on the blur shader shows that others keep
        // their support.
        broken.MarkUnsupported();
        Assert.False(broken.isSupported);
        Assert.True(Shader.Find("Sandrift/Blur").isSupported);
    }
}
