/*
 * Checks that shader definitions load from JSON with defaults in place of bad fields, and that
 * global shader values can be set, read and published by a light. The library tests write a
 * temporary file, load it, then query shaders by name and search the captured log for the path of
 * the faulty field. Loaded shaders and globals are static state, so the tests use names of their
 * own or set a global before reading it.
 */
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class ShaderLibraryTests : RenderFixture
{
    [Fact]
    public void BadEntriesNameTheFileAndFieldAndTheRestStillLoad()
    {
        var path = Path.Combine(Path.GetTempPath(), $"sandrift-shaders-{Guid.NewGuid():N}.json");
        // The first entry is valid, the second lacks a name, and the third has a blend and a queue
        // that cannot be read. Loading has to go on past each bad one.
        File.WriteAllText(path, """
            // comments are allowed
            { "shaders": [
              { "name": "Test/Glow", "fragment": "glow.fs", "blend": "Additive", "zWrite": false },
              { "fragment": "nameless.fs" },
              { "name": "Test/Odd", "blend": "Sparkly", "queue": "soon" }
            ] }
            """);
        try
        {
            Shader.LoadLibrary(path);
            var glow = Shader.Find("Test/Glow");
            Assert.Equal(BlendMode.Additive, glow.blend);
            // The entry gives no queue, so Transparent is a default picked for it, whereas
            // Test/Odd below ends up in Geometry.
            Assert.Equal(RenderQueue.Transparent, glow.renderQueue);
            Assert.False(glow.zWrite);
            // Indices in messages count from zero, so the nameless second entry is shaders[1].
            Assert.True(log.Contains($"{path}: shaders[1].name missing", LogLevel.Error));
            Assert.True(log.Contains("shaders[2].blend", LogLevel.Error));
            Assert.True(log.Contains("shaders[2].queue", LogLevel.Error));
            var odd = Shader.Find("Test/Odd");
            // Unreadable fields fall back one by one to Opaque and Geometry, and the shader can
            // still be found by name.
            Assert.Equal(BlendMode.Opaque, odd.blend);
            Assert.Equal(RenderQueue.Geometry, odd.renderQueue);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void PassesTakeTheirOwnBlendAndFragmentOrFallBackToTheShaders()
    {
        var path = Path.Combine(Path.GetTempPath(), $"sandrift-shaders-{Guid.NewGuid():N}.json");
        // Each pass takes a different fallback: the first inherits only the fragment, the second
        // has its unknown blend replaced by the shader's Alpha, and the third is no object at all,
        // so it inherits both yet still counts as a pass.
        File.WriteAllText(path, """
            { "shaders": [
              { "name": "Test/TwoPass", "fragment": "base.fs", "blend": "Alpha",
                "passes": [ { "blend": "CoverageMark" }, { "fragment": "second.fs", "blend": "Glitter" }, 7 ] },
              { "name": "Test/BadPasses", "passes": "many" }
            ] }
            """);
        try
        {
            Shader.LoadLibrary(path);
            var s = Shader.Find("Test/TwoPass");
            Assert.Equal(3, s.passCount);
            Assert.Equal((BlendMode.CoverageMark, "base.fs"), (s.PassBlend(0), s.PassFragment(0)));
            Assert.Equal((BlendMode.Alpha, "second.fs"), (s.PassBlend(1), s.PassFragment(1)));
            Assert.Equal((BlendMode.Alpha, "base.fs"), (s.PassBlend(2), s.PassFragment(2)));
            Assert.True(log.Contains("shaders[0].passes[1].blend", LogLevel.Error));
            Assert.True(log.Contains("shaders[0].passes[2] is not an object", LogLevel.Error));
            Assert.True(log.Contains("shaders[1].passes is not an array", LogLevel.Error));
            // A passes value that is not an array leaves the shader usable with a single pass.
            Assert.Equal(1, Shader.Find("Test/BadPasses").passCount);
            // The game's own list: the blur's five passes and the shadows' two coverage passes.
            Assert.Equal(5, Shader.Find("Sandrift/Blur").passCount);
            var shadow = Shader.Find("Sandrift/ShadowSprite");
            Assert.Equal((BlendMode.CoverageMark, BlendMode.CoverageResolve), (shadow.PassBlend(0), shadow.PassBlend(1)));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void MalformedJsonIsLoggedNotThrown()
    {
        var path = Path.Combine(Path.GetTempPath(), $"sandrift-shaders-{Guid.NewGuid():N}.json");
        // The text ends right after a field name, so the parser runs out of input inside an
        // object.
        File.WriteAllText(path, "{ \"shaders\": [ { \"name\": ");
        try
        {
            Shader.LoadLibrary(path);
            Assert.True(log.Contains($"{path}: malformed JSON", LogLevel.Error));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void GlobalValuesAreReadBackAndBumpTheVersion()
    {
        // The version is static and other tests may have raised it, so the check is relative to
        // its value here rather than to a fixed number.
        int v = Shader.GlobalsVersion;
        Shader.SetGlobalColor("_SilhouetteColor", Color.Red);
        // Set by id but read back by name below, which shows that both ways reach the same value.
        Shader.SetGlobalFloat(Shader.PropertyToID("_HeightFogOffset"), 12f);
        Assert.Equal(Color.Red, Shader.GetGlobalColor("_SilhouetteColor"));
        Assert.Equal(12f, Shader.GetGlobalFloat("_HeightFogOffset"));
        Assert.True(Shader.GlobalsVersion > v);
    }

    [Fact]
    public void A_light_publishes_its_colour_times_intensity_when_enabled_and_when_set()
    {
        var go = new GameObject("Sun");
        go.SetActive(false);
        var light = go.AddComponent<Light>();
        light.intensity = 0.5f;
        light.color = new Color(1f, 0.5f, 0.2f, 0.3f);
        // Blackened after the light is set up, so the colour read once the object is active must
        // come from enabling it.
        Shader.SetGlobalColor(Light.ColorGlobal, Color.Black);

        go.SetActive(true);
        // Each channel is halved by the intensity, for example 0.2 * 0.5 = 0.1, while alpha is 1
        // whatever the light colour's own alpha of 0.3.
        Assert.Equal(new Color(0.5f, 0.25f, 0.1f, 1f), Shader.GetGlobalColor(Light.ColorGlobal));

        // No step or re-enabling follows, so the setter itself has to publish the new colour.
        light.color = Color.White;
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Shader.GetGlobalColor(Light.ColorGlobal));
    }
}
