/*
 * Checks that the loaded layer and physics settings hold the values the game relies on, and that
 * bad JSON is logged and replaced by defaults. The first two tests read LayerSettings.Current and
 * the static lookups, while the others pass JSON text and a file name straight to Parse. Those
 * then look at both the fixture's log and the returned object, so Parse must return something
 * usable and not throw.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Engine.Tests.Physics;

public class SettingsTests : PhysicsFixture
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Terrain", 11)]
    [InlineData("UI", 20)]
    [InlineData("Shadows", 21)]
    [InlineData("TerrainForeground", 22)]
    [InlineData("Nowhere", -1)]
    public void Layer_file_names_the_layers(string name, int number)
    {
        Assert.Equal(number, LayerMask.NameToLayer(name));
        // An unknown name answers -1, which is no layer number, so there is nothing to look up in
        // reverse.
        if (number >= 0) Assert.Equal(name, LayerMask.LayerToName(number));
    }

    [Fact]
    public void Layer_file_holds_the_ray_layers_and_tags_the_game_uses()
    {
        int mask = LayerMask.GetMask("Terrain", "Ramp", "GrindRail");
        // Three set bits mean three different layers; two names sharing a number would leave only
        // two.
        Assert.Equal(3, BitOperations.PopCount((uint)mask));
        Assert.True(((LayerMask)mask).Contains(11));
        foreach (var tag in new[] { "Terrain", "Ramp", "Obstacle", "Chasm", "Elder", "Water", "Vortex", "GrindArch", "Player", "MainCamera" })
            Assert.True(LayerSettings.Current.IsKnownTag(tag), tag);
        Assert.Equal(new Vector2(0f, -25f), Physics2D.gravity);
        Assert.True(Physics2D.GetIgnoreLayerCollision(LayerMask.NameToLayer("Player"), LayerMask.NameToLayer("GrindRail")));
        Assert.False(Physics2D.GetIgnoreLayerCollision(LayerMask.NameToLayer("Player"), LayerMask.NameToLayer("Terrain")));
    }

    /// <summary>
    /// Each row breaks one rule: cut-off JSON, text for a number, 40 where a 32-bit mask ends at
    /// bit 31, two names on one number, and a missing section.
    /// </summary>
    [Theory]
    [InlineData("{ \"layers\": { \"Terrain\": 11 ", "malformed JSON")]
    [InlineData("{ \"layers\": { \"Terrain\": \"eleven\" }, \"tags\": [] }", "layers.Terrain")]
    [InlineData("{ \"layers\": { \"Terrain\": 40 }, \"tags\": [] }", "layers.Terrain")]
    [InlineData("{ \"layers\": { \"A\": 3, \"B\": 3 }, \"tags\": [] }", "layers.B")]
    [InlineData("{ \"tags\": [] }", "'layers'")]
    public void Bad_layer_file_is_logged_with_file_and_field_and_keeps_the_default_layer(string json, string field)
    {
        var s = LayerSettings.Parse(json, "test/layers.json");

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("test/layers.json") && e.Message.Contains(field));
        Assert.Equal(0, s.NameToLayer("Default"));
        // Terrain is 11 in the loaded settings, so -1 shows that nothing from them or from the bad
        // text got into the result.
        Assert.Equal(-1, s.NameToLayer("Terrain"));
    }

    [Theory]
    [InlineData("{ \"gravity\": \"down\" }", "gravity")]
    [InlineData("{ \"velocityIterations\": 0 }", "velocityIterations")]
    [InlineData("{ \"continuousPhysics\": 1 }", "continuousPhysics")]
    [InlineData("{ \"ignoredLayerPairs\": [[\"Player\", \"Nowhere\"]] }", "ignoredLayerPairs[0]")]
    [InlineData("{ \"ignoredLayerPairs\": [\"Player\"] }", "ignoredLayerPairs[0]")]
    [InlineData("not json", "malformed JSON")]
    public void Bad_physics_file_is_logged_and_falls_back_to_defaults(string json, string field)
    {
        // The layer settings are passed in because ignored pairs are given by layer name, and
        // Nowhere is not among them.
        var s = PhysicsSettings.Parse(json, "test/physics.json", LayerSettings.Current);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("test/physics.json") && e.Message.Contains(field));
        Assert.Equal(new Vector2(0f, -25f), s.gravity);
        Assert.Equal(8, s.velocityIterations);
        Assert.True(s.Collides(LayerMask.NameToLayer("Player"), LayerMask.NameToLayer("Default")));
    }
}
