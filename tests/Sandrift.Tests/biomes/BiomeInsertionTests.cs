/*
 * Drives the biome manager through laying, entering and leaving a biome, and checks positions,
 * flags, profile counters, sound parameters and the temple fade. Each test sets up its data first,
 * then calls Build, usually InsertNext, and finally CameraTo, because the manager reacts to the
 * camera's x. The numbers rest on 5000-wide tiles: the start biome covers −2500 to 2500, a
 * transition tile 2500 to 7500, and the next main tile 7500 to 12500. Profile is static state that
 * the tests both seed and read.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Platforms;
using Sandrift.Rendering;
using Sandrift.Progress;
using Sandrift.Terrain;
using Sandrift.UI;

namespace Sandrift.Tests.Biomes;

/// <summary>Laying a new biome after the previous one, entering it and leaving the old one behind.</summary>
public class BiomeInsertionTests : BiomeFixture
{
    /// <summary>
    /// The transition tile is centred on 5000 and the main tile on 10000, so the biome itself
    /// starts at 7500 and the switch point is the middle of the crossing. The width of 1500 differs
    /// from the default 2000, which proves that activeTransitionWidth comes from the inserted
    /// biome.
    /// </summary>
    [Fact]
    public void A_new_biome_follows_its_transition_tile_and_only_that_transition_tile_is_shown()
    {
        Build(b => b[1].transitionWidth = 1500f);
        Assert.Equal(1, InsertNext());
        var canyons = biomes[1];
        var fromDunes = canyons.transitionTiles[0].tile!;
        Assert.True(canyons.gameObject.ActiveSelf);
        Assert.True(fromDunes.gameObject.ActiveSelf);
        Assert.False(canyons.transitionTiles[1].tile!.gameObject.ActiveSelf);
        Assert.Equal(5000f, fromDunes.transform.Position.X);
        Assert.Equal(10000f, canyons.mainTile!.transform.Position.X);
        Assert.Equal((7500f, 12500f, 5000f), (canyons.start, canyons.end, canyons.transitionSwitchPoint));
        Assert.Equal(12500f, manager.nextInsertPoint);
        Assert.Equal(1500f, manager.activeTransitionWidth);
        Assert.False(manager.IsPointInTransition(2500f));
        Assert.True(manager.IsPointInTransition(5000f));
        Assert.False(manager.IsPointInTransition(7500f));
        Assert.Same(biomes[0], manager.GetBiomeForPoint(3000f)); // each biome reaches half a transition past its ends
        Assert.Same(canyons, manager.GetBiomeForPoint(7000f));
    }

    /// <summary>
    /// With no tile to bridge the gap, the main tile is centred on 5000 and starts at 2500, exactly
    /// where the dunes end. The insertion still completes after the error is logged.
    /// </summary>
    [Fact]
    public void A_missing_transition_tile_is_reported_and_the_main_tile_joins_straight_on()
    {
        Build(b => b[1].transitionTiles = Array.Empty<BiomeTransitionTile>());
        InsertNext();
        Assert.True(log.Contains("[Biome] No transition tile found between Dunes and Canyons", LogLevel.Error));
        Assert.Equal(5000f, biomes[1].mainTile!.transform.Position.X);
        Assert.Equal((2500f, 7500f), (biomes[1].start, biomes[1].end));
    }

    // The HUD's title label; the text table holds the biome's article name.
    static GuiGameplay Hud()
    {
        Sandrift.Engine.UI.Localization.Clear();
        Sandrift.Engine.UI.Localization.LoadCSV("KEY,English\nBiome.Canyons.NameArticle,the Canyons\n", "test");
        var hud = new GameObject("Hud").AddComponent<GuiGameplay>();
        hud.biomeTitleLabel = new GameObject("Title").AddComponent<Sandrift.Engine.UI.UILabel>();
        return hud;
    }

    [Fact]
    public void Entering_a_biome_records_it_counts_it_and_shows_its_title_once()
    {
        var hud = Hud();
        Build();
        InsertNext();
        // Entry happens at the transition switch point, 5000, and not at the biome's start of
        // 7500. One unit earlier the player still counts as being in biome 0.
        CameraTo(4999f);
        Assert.Equal(0, manager.playerInBiomeIndex);
        CameraTo(5000f);
        Assert.True(biomes[1].playerReached);
        Assert.Equal(1, manager.playerInBiomeIndex);
        Assert.Same(biomes[1], manager.currentBiome);
        Assert.Equal(1, Profile.currentBiome);
        Assert.Equal(1, Profile.biomesSeenForFirstTime);
        Assert.Equal("the Canyons", hud.biomeTitleLabel!.text);
        Assert.Equal((2, 1), (stats.currentRun.biomesPassed, stats.currentRun.canyonsPassed));
        Assert.Equal((1, 1), (Profile.biomesPassed, Profile.canyonsPassed));

        // Emptying the label by hand makes a second showing detectable, since the camera is still
        // in the same biome at 5100.
        hud.biomeTitleLabel!.text = "";
        CameraTo(5100f);
        Assert.Equal(1, Profile.canyonsPassed); // once per entry
        Assert.Equal("", hud.biomeTitleLabel!.text);
    }

    [Fact]
    public void A_biome_below_the_highest_one_seen_shows_no_title()
    {
        var hud = Hud();
        // The canyons have index 1, below the stored 2, so the title stays empty. The current
        // biome is still recorded, and the stored count must not drop.
        Profile.biomesSeenForFirstTime = 2;
        Build();
        InsertNext();
        CameraTo(5000f);
        Assert.Equal(1, Profile.currentBiome);
        Assert.Equal("", hud.biomeTitleLabel!.text);
        Assert.Equal(2, Profile.biomesSeenForFirstTime);
    }

    [Fact]
    public void The_previous_biome_leaves_the_blend_a_transition_width_past_its_end_and_its_object_half_a_backdrop_past_it()
    {
        Build();
        InsertNext();
        // Two separate limits apply after the dunes end at 2500: the object is hidden at 2500 plus
        // half the visible backdrop, and the blend ends at 2500 + 2000 = 4500. Between them the
        // object is already inactive while biomeActive is still true.
        float hide = 2500f + manager.maxVisibleBackground * 0.5f;
        Assert.InRange(hide, 4000f, 4499f); // a wide view: the object goes before the blend ends
        CameraTo(hide - 1f);
        Assert.True(biomes[0].gameObject.ActiveSelf);
        CameraTo(hide);
        Assert.False(biomes[0].gameObject.ActiveSelf);
        CameraTo(4499f);
        Assert.True(biomes[0].biomeActive);
        CameraTo(4500f);
        Assert.False(biomes[0].biomeActive);
    }

    [Fact]
    public void The_sound_parameters_follow_the_weights_of_the_three_biomes()
    {
        new GameObject("AudioManager").AddComponent<AudioManager>();
        Build();
        InsertNext();
        audio.Clear();
        // The canyons' ramp runs from 5500 to 7500, so 6500 gives (6500 − 5500) / 2000 = 0.5. The
        // dunes' blend ended at 4500 and the temples have not been laid, so both send 0. A single
        // frame here would still send the weights of the frame before.
        CameraTo(6500f);
        CameraTo(6500f); // the parameters are set before the frame's weights
        AudioCall Last(string name) => audio.Calls.Last(c => c.Kind == "SetParameter" && c.Name == name);
        Assert.Equal(0f, Last("Biome_Dunes").Number);
        Assert.Equal(0.5f, Last("Biome_Canyons").Number, 4);
        Assert.Equal(0f, Last("Biome_Temples").Number);
    }

    [Fact]
    public void Resetting_to_the_biome_the_player_is_in_does_nothing_and_to_another_stores_it()
    {
        Build();
        manager.ResetToBiome(biomes[0].biomeData!);
        Assert.Equal(0, Profile.currentBiome);
        manager.ResetToBiome(biomes[2].biomeData!);
        Assert.Equal(2, Profile.currentBiome);
    }

    [Theory]
    [InlineData(2, 0.5f)]
    [InlineData(0, -1f)]
    public void The_temple_start_piece_fades_by_its_screen_distance_to_the_title_marker_in_temple_starts_only(int start, float alpha)
    {
        // The start biome is chosen through the profile, so it has to be set before Build.
        Profile.currentBiome = start;
        var material = new Material("Sandrift/VertexColor");
        // An alpha of −1 is a marker value: if it is still there at the end, the fade never wrote
        // to the material, which is what the start in biome 0 expects.
        material.SetFloat(BiomeManager.AlphaProperty, -1f);
        var piece = new GameObject("TemplePiece").transform;
        var marker = new GameObject(BiomeManager.TempleFadeTargetName).transform;
        Build();
        manager.templeFadeMesh = piece;
        manager.templeFadeMaterial = material;
        manager.templeFadeDistanceRange = new Sandrift.Core.MinMaxFloat(0f, 100f);
        Assert.Same(marker, manager.titleTarget);
        var cam = camera.transform.Position;
        var target = new Vector3(cam.X, cam.Y, 0f);
        marker.Position = target;
        // 50 pixels apart on screen: half way through the fade range.
        var screen = camera.WorldToScreenPoint(target);
        // The offset is made in screen space at the marker's own depth, so the distance is 50
        // pixels whatever the field of view. Over the range 0 to 100 that gives an alpha of 0.5.
        piece.Position = camera.ScreenToWorldPoint(new Vector3(screen.X + 50f, screen.Y, screen.Z));
        CameraTo(cam.X);
        Assert.Equal(alpha, material.GetFloat(BiomeManager.AlphaProperty), 2);
    }
}
