/*
 * Builds the demo scene, runs it for 30 frames against a recording render backend, and checks the
 * log, the render settings and the recorded draws by shader, renderer name, mesh and text.
 */
using Sandrift.Desktop.Demo;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tests.Rendering;

namespace Sandrift.Engine.Tests.Desktop;

public class DemoSceneTests : RenderFixture
{
    [Fact]
    public void TheDemoSceneFileLoadsCleanAndDrawsEveryKindOfRenderer()
    {
        DemoScene.Build();
        host.Run(30);
        Assert.Empty(log.Entries.Where(e => e.Level == LogLevel.Error));
        Assert.True(RenderSettings.fog);
        Assert.NotNull(Camera.main);
        var shaders = backend.Entries.Select(e => e.Shader).ToHashSet();
        var names = backend.Entries.Select(e => e.Renderer).ToHashSet();
        Assert.Contains("Sandrift/VertexColor", shaders);
        Assert.Contains("Sandrift/Additive", shaders);
        // Superset takes the expected names first, so further renderers may be drawn, whereas the
        // mesh count below is exact.
        Assert.Superset(new HashSet<string> { "Dune 0", "Backdrop 5", "Sun", "Rider", "Ribbon", "Sand Spray" }, names);
        Assert.Equal(6, backend.Entries.Count(e => e.Mesh));
        Assert.Contains("Sandrift", backend.Texts);
    }
}
