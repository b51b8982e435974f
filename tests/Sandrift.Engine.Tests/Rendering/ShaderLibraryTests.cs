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
}
