using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class ShaderLibraryTests : RenderFixture
{
    [Fact]
    public void BadEntriesNameTheFileAndFieldAndTheRestStillLoad()
    {
        var path = Path.Combine(Path.GetTempPath(), $"sandrift-shaders-{Guid.NewGuid():N}.json");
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
            Assert.Equal(RenderQueue.Transparent, glow.renderQueue);
            Assert.False(glow.zWrite);
            Assert.True(log.Contains($"{path}: shaders[1].name missing", LogLevel.Error));
            Assert.True(log.Contains("shaders[2].blend", LogLevel.Error));
            Assert.True(log.Contains("shaders[2].queue", LogLevel.Error));
            var odd = Shader.Find("Test/Odd");
            Assert.Equal(BlendMode.Opaque, odd.blend);
            Assert.Equal(RenderQueue.Geometry, odd.renderQueue);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void MalformedJsonIsLoggedNotThrown()
    {
        var path = Path.Combine(Path.GetTempPath(), $"sandrift-shaders-{Guid.NewGuid():N}.json");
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
        int v = Shader.GlobalsVersion;
        Shader.SetGlobalColor("_SilhouetteColor", Color.Red);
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
        Shader.SetGlobalColor(Light.ColorGlobal, Color.Black);

        go.SetActive(true);
        Assert.Equal(new Color(0.5f, 0.25f, 0.1f, 1f), Shader.GetGlobalColor(Light.ColorGlobal));

        light.color = Color.White;
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Shader.GetGlobalColor(Light.ColorGlobal));
    }
}
