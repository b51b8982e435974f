/*
 * Loads dressing templates through the asset database, places them in a running host and inspects
 * the components and meshes that result. Place is the common path: it instantiates a piece, stops
 * it seeking terrain and steps the host once, so the assertions see a piece that has already run.
 * The tests then read ribbon points, vertex colours, UVs, the log or the lighting manager's list.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Terrain;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

/// <summary>The scene dressing as authored: what bends in the wind, what lights at night.</summary>
public class SceneDressingTests : StartupFixture
{
    GameObject Place(string name)
    {
        var prop = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/dressing/" + name)!, new Vector3(0f, 0f, 4f), Quaternion.Identity);
        // The component has to be off before the step below, or it could move the piece in a scene
        // that has no ground.
        prop.GetComponent<PlantOnTerrain>()!.enabled = false; // no terrain here: stand where placed
        host.Step();
        return prop;
    }

    /// <summary>
    /// Red carries the wind weight: 0 holds a vertex in place and 1 lets it swing fully.
    /// </summary>
    static float Red(Mesh mesh, int vertex) => mesh.Colors[vertex].r;

    [Theory]
    [InlineData("TempleShrine")]
    [InlineData("TempleGate")]
    [InlineData("PlantPalm")]
    [InlineData("PlantReeds")]
    [InlineData("PlantGrass")]
    [InlineData("PlantFlowerBush")]
    [InlineData("PlantAgave")]
    public void Every_piece_wakes_without_an_error(string name)
    {
        Place(name);
        Assert.Empty(log.Entries.Where(e => e.Level == LogLevel.Error));
        // Asset messages are rejected at every log level, so a mere warning about a template also
        // fails the piece.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("[Assets]"));
    }

    [Fact]
    public void Prayer_flags_are_tied_at_the_pillars_slack_in_the_middle_with_the_cord_on_top()
    {
        var shrine = Place("TempleShrine");
        var left = shrine.transform.Find("Flags/FlagsLeft")!.GetComponent<CustomLineRenderer>()!;
        var right = shrine.transform.Find("Flags/FlagsRight")!.GetComponent<CustomLineRenderer>()!;
        Assert.Equal(9, left.PointCount); // one Bézier segment of eight samples and its end
        // The two halves have their own transforms, so the shared middle point is compared in
        // world space: the left ribbon's last point must meet the right one's first.
        Assert.Equal(left.transform.TransformPoint(left.GetPosition(8)), right.transform.TransformPoint(right.GetPosition(0)));
        Assert.Equal(0f, left.GetColor(0).r);   // tied at the left pillar
        Assert.Equal(1f, left.GetColor(8).r);   // free in the middle
        Assert.Equal(1f, right.GetColor(0).r);
        Assert.Equal(0f, right.GetColor(8).r);  // tied at the right pillar
        var v = left.GetVertices();
        var uv = left.GetUVs();
        // Vertices 0 and 1 are the two edges at the first point. Position and V must both rise
        // from 0 to 1, or the tile would hang upside down.
        Assert.True(v[1].Y > v[0].Y && uv[1].Y > uv[0].Y, "the tile's top (its cord) runs along the ribbon's upper edge");
    }

    [Fact]
    public void The_banner_hangs_from_its_top_and_shows_only_the_cloth_of_its_sprite()
    {
        var gate = Place("TempleGate");
        var band = gate.transform.Find("Banner")!.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(8, band.VertexCount);
        // Vertex 0 is at the fixed top edge and vertex 7 is in the free bottom row.
        Assert.Equal(0f, Red(band, 0));
        Assert.Equal(1f, Red(band, 7));
        var uvs = band.UVs.ToArray();
        // V grows upwards while sheet rows are counted from the top, hence the subtraction: row 6
        // of 256 gives about 0.977 and row 73 about 0.715.
        Assert.Equal(1f - 6f / 256f, uvs[0].Y, 4);   // the cloth's top
        Assert.Equal(1f - 73f / 256f, uvs[7].Y, 4);  // its hem, on the last row
        Assert.All(uvs.Take(8), u => Assert.InRange(u.X, 252f / 512f, 271f / 512f)); // not the pole beside it
    }

    [Fact]
    public void A_plant_bends_at_its_top_and_is_rooted_at_its_foot()
    {
        var palm = Place("PlantPalm");
        var mesh = palm.transform.Find("Quad")!.GetComponent<MeshFilter>()!.sharedMesh!;
        var v = mesh.Positions.ToArray();
        // The weight is all or nothing by the sign of the local height; a vertex at exactly 0
        // counts as the foot.
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.Equal(v[i].Y > 0f ? 1f : 0f, Red(mesh, i), 4);
        var uv = mesh.UVs.ToArray(); // inside the palm's entry of the Plants sheet (rect 2, 2, 102 × 134 of 512 × 256)
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // The right edge is 2 + 102 = 104 and the lower edge 2 + 134 = 136; the 1e-4 margin
            // absorbs float rounding.
            Assert.InRange(uv[i].X, 2f / 512f - 1e-4f, 104f / 512f + 1e-4f);
            Assert.InRange(uv[i].Y, 1f - 136f / 256f - 1e-4f, 1f - 2f / 256f + 1e-4f);
        }
    }

    [Fact]
    public void By_day_windows_and_lanterns_are_dark_and_each_is_listed_once()
    {
        var lighting = LightingRig.Build<LightingManager>(m => m.weatherSystems = new[] { new WeatherSystem(), new WeatherSystem { isActive = true }, new WeatherSystem() });
        lighting.enabled = false; // the clock stands still
        lighting.lightsOn = false;
        // Emptied before the pieces are placed, so that the count below comes from these two
        // alone.
        lighting.buildingLightObjects.Clear();
        Place("TempleGate");
        Place("TempleShrine");
        // Six windows and two lanterns on the gate, two lanterns at the shrine.
        Assert.Equal(10, lighting.buildingLightObjects.Count);
        // An object registered twice would be counted twice above but once here.
        Assert.Equal(10, lighting.buildingLightObjects.Distinct().Count());
        Assert.All(lighting.buildingLightObjects, o => Assert.False(o.ActiveSelf));
        var lamp = lighting.buildingLightObjects.First(o => o.GetComponent<FlareFlicker>());
        Assert.NotNull(lamp.GetComponent<LightFlare>());
        Assert.NotNull(lamp.GetComponent<FlareFlickerRegister>());
        // The flicker must drive the colour component on its own lamp, not one belonging to
        // another.
        Assert.Equal(lamp.GetComponent<VertexColorGlobal>(), lamp.GetComponent<FlareFlicker>()!.thisFlare);
    }
}
