/*
 * Cross-checks the global sound bank against the names that refer to it. The bank is parsed once
 * into a static field that the tests share and only read. Three tests look from the outside in:
 * hand-kept catalogues, string literals found in the source tree, and sound fields found by
 * walking the asset JSON. The last looks inside the bank, where events refer to patches,
 * parameters, buses and other events. Most failures collect or print the offending names, so a
 * broken reference can be traced to its source.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Audio;

namespace Sandrift.Tests.Rendering;

/// <summary>The global bank answers every name the game uses: the catalogue, the code's posts and the designers' sound fields.</summary>
public class SoundBankCoverageTests
{
    /// <summary>
    /// Read with the audio system's own JSON options, so the tests see the bank under the same
    /// parsing rules. If the file is missing or malformed, the type initialiser throws and every
    /// test in the class fails.
    /// </summary>
    static readonly BankData bank = JsonSerializer.Deserialize<BankData>(
        File.ReadAllText(Path.Combine(AssetDatabase.Root, "audio", "Vantrel_Global.json")), AudioSystem.JsonOptions)!;

    /// <summary>
    /// Event names are compared whole, including those with spaces and capitals such as "UI Back".
    /// A name added here must get an event in the bank.
    /// </summary>
    static readonly string[] catalogue =
    {
        "game_startup", "game_intro_start", "game_intro_skip", "game_ambience_start", "game_homescreen_enter",
        "game_workshop_enter", "game_workshop_exit", "game_menu_enter", "game_menu_exit", "game_menu_change_page",
        "game_pause", "game_resume", "game_run_begin", "game_run_begin_zen", "game_run_begin_tutorial",
        "game_run_begin_post_tutorial", "game_run_end", "game_playerselect_enter", "game_ambience_crossover_start",
        "game_ambience_crossover_exit", "gameplay_gameover",
        "gameplay_player_jump", "gameplay_player_land", "gameplay_player_crash", "gameplay_player_impact",
        "gameplay_player_pickaxe_rescue", "gameplay_player_boost", "gameplay_player_wall_jump",
        "gameplay_player_waterfall_splash", "gameplay_player_water_enter", "gameplay_player_water_exit",
        "gameplay_player_movement", "gameplay_player_movement_stop", "gameplay_player_movement_air",
        "gameplay_player_movement_air_stop", "gameplay_player_wingsuit_activate", "gameplay_player_wingsuit_swoop",
        "gameplay_player_wingsuit_release", "gameplay_slowdown_start", "gameplay_slowdown_stop",
        "gameplay_mystery_container", "gameplay_tornado_boost", "gameplay_pickup_invincibility_play",
        "gameplay_pickup_invincibility_stop", "gameplay_pickup_magnet_stop", "gameplay_item_drop",
        "gameplay_feedback_trick_single", "gameplay_feedback_trick_chain", "gameplay_feedback_trick_land_small",
        "gameplay_feedback_trick_land_large", "amb_weather_lightning_strike",
        "gameplay_lemur_wake", "gameplay_lemur_escape", "gameplay_lemur_ambient", "gameplay_lemur_caught",
        "gameplay_standard_bird_wake", "gameplay_paradise_bird_wake", "gameplay_paradise_bird_gone",
        "gameplay_tutorial_text_open", "gameplay_tutorial_text_close",
        "ui_button_generic", "ui_activate_zen", "ui_zen_transition_start", "ui_zen_transition_stop",
        "ui_countdown_tick", "ui_countdown_go", "ui_take_photo", "ui_goal_completed", "ui_level_completed",
        "ui_player_unlocked", "ui_anticlimax", "ui_highscore_new", "ui_purchase_confirm", "ui_purchase_cancel",
        "UI Back", "Board Thrum", "EndTally",
    };

    /// <summary>
    /// Groups backed by an enum take their values from its member names, so adding or renaming a
    /// member demands the same change in the bank.
    /// </summary>
    static readonly Dictionary<string, string[]> stateCatalogue = new()
    {
        ["game_state"] = new[] { "Home_Screen", "Home_Screen_Zen", "Workshop", "OnRun_Zen", "OnRun_Standard", "Paused", "Crashed", "Score_Screen", "Menu_Screen", "Photo_Mode" },
        ["tutorial_state"] = new[] { "true", "false" },
        ["countdown_state"] = new[] { "true", "false" },
        ["gameplay_player_state"] = Enum.GetNames<Sandrift.Rider.Player.PlayerState>(),
        ["gameplay_player_waterstate"] = Enum.GetNames<Sandrift.Course.WaterState>(),
        ["gameplay_player_previous_waterstate"] = Enum.GetNames<Sandrift.Course.WaterState>(),
    };

    /// <summary>
    /// Switch values follow the same rule: the surface group tracks its enum, while the others are
    /// spelled out and must be edited by hand.
    /// </summary>
    static readonly Dictionary<string, string[]> switchCatalogue = new()
    {
        ["gameplay_player_surface"] = Enum.GetNames<Sandrift.Rider.SurfaceMaterial>(),
        ["Surface"] = new[] { "Rock" },
        ["player_airborne"] = new[] { "True", "False" },
        ["CollisionType"] = new[] { "Silent", "Bounce", "Smash", "Crash" },
        ["ImpactType"] = new[] { "Silent", "Balloon", "ChasmWall", "ChasmFloor", "Rock", "Elder", "FirePit" },
        ["LightningType"] = new[] { "Rain", "Sandstorm" },
    };

    static readonly string[] parameterCatalogue =
    {
        "MusicUserVolume", "SFXUserVolume", "TimeOfDay", "Weather_Rain", "Weather_Sandstorm", "GameSpeed",
        "Biome_Dunes", "Biome_Canyons", "Biome_Temples", "HomeZen", "PlayerAccelY", "PlayerSpeed",
        "gameplay_player_raw_speed", "BoostVolume", "BoostPitch", "TrickChainPitch", "gameplay_paradise_bird_count",
    };

    // Designer fields that name sound events (landSound only gates another sound, so it names none).
    static readonly HashSet<string> soundFields = new()
    {
        "onBackSound", "stickSound", "tellSound", "breakSound", "audioString", "onDeformSound", "collectSounds",
        "startEvent", "stopEvent", "purchaseSound", "soundStartEvent", "soundEndEvent", "audioID",
        "onHover", "onPress", "onClick", "onChange",
    };

    [Fact]
    public void Every_catalogued_event_state_switch_and_parameter_is_in_the_bank()
    {
        // The comparison runs one way: a catalogued name missing from the bank fails, while extra
        // names in the bank pass. Assert.Empty prints the missing ones.
        Assert.Empty(catalogue.Where(e => !bank.events.ContainsKey(e)));
        foreach (var (group, values) in stateCatalogue)
            Assert.Empty(values.Where(v => !bank.states[group].values.ContainsKey(v)));
        // Except leaves the catalogued values that the bank's group lacks.
        foreach (var (group, values) in switchCatalogue)
            Assert.Empty(values.Except(bank.switches[group]));
        Assert.Empty(parameterCatalogue.Where(p => !bank.parameters.ContainsKey(p)));
    }

    [Fact]
    public void Every_event_the_code_posts_by_name_is_in_the_bank()
    {
        // Climbs from the asset root to its sibling source folder, so the test has to run where
        // the source tree is present.
        var src = Path.GetFullPath(Path.Combine(AssetDatabase.Root, "..", "src", "Sandrift"));
        // Matches a posting call whose first argument is a plain string literal right after the
        // bracket: PostEvent("ui_take_photo" captures ui_take_photo. Names held in variables or
        // built by interpolation do not match. This is a text search, so a call inside a comment
        // counts too.
        var post = new Regex("(?:PostEvent|PostSound|PlaySound|PostOnGameManager|Post)\\(\"([^\"]+)\"");
        var missing = new List<string>();
        int found = 0;
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
            foreach (Match m in post.Matches(File.ReadAllText(file)))
            {
                found++;
                if (!bank.events.ContainsKey(m.Groups[1].Value)) missing.Add($"{Path.GetFileName(file)}: {m.Groups[1].Value}");
            }
        // Guards against an empty success: if the folder or the pattern stopped matching, the
        // missing list would be empty as well.
        Assert.True(found > 20, $"only {found} posts found under {src}");
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_sound_field_in_the_assets_names_a_bank_event()
    {
        var missing = new List<string>();
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.EnumerateFiles(AssetDatabase.Root, "*.json", SearchOption.AllDirectories))
        {
            // The bank is the reference being checked against, so it is not searched for sound
            // fields itself.
            if (file.EndsWith("Vantrel_Global.json")) continue;
            JsonDocument doc;
            // Comments and trailing commas are accepted through the options; a file that still
            // does not parse is passed over, as this test judges sound names and not JSON syntax.
            try { doc = JsonDocument.Parse(File.ReadAllText(file), options); }
            catch (JsonException) { continue; }
            // Elements are valid only until their document is disposed, so the walk finishes
            // inside the using and keeps nothing but strings.
            using (doc) Walk(doc.RootElement, Path.GetRelativePath(AssetDatabase.Root, file), missing);
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Descends depth first through arrays and objects, adding to the shared list each sound name
    /// the bank lacks. Plain values end the recursion.
    /// </summary>
    static void Walk(JsonElement e, string file, List<string> missing)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray()) Walk(item, file, missing);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        foreach (var p in e.EnumerateObject())
        {
            if (soundFields.Contains(p.Name))
            {
                // Callback lists share the button-sound names ("onClick", "onPress"); only texts name events.
                var names = p.Value.ValueKind == JsonValueKind.Array ? p.Value.EnumerateArray().Where(v => v.ValueKind == JsonValueKind.String).Select(v => v.GetString() ?? "")
                    : p.Value.ValueKind == JsonValueKind.String ? new[] { p.Value.GetString()! } : Array.Empty<string>();
                // A text gives one name, an array gives its texts, and anything else gives none:
                // ["a", {}] yields just "a". An empty text means no sound is set, so it is
                // skipped.
                foreach (var n in names)
                    if (n.Length > 0 && !bank.events.ContainsKey(n)) missing.Add($"{file} {p.Name}: {n}");
            }
            // Sound fields are descended into as well, since an object in a callback list can hold
            // further sound fields.
            Walk(p.Value, file, missing);
        }
    }

    [Fact]
    public void The_bank_is_consistent_and_every_event_sounds_or_steers()
    {
        foreach (var (name, e) in bank.events)
        {
            foreach (var p in e.play ?? Array.Empty<string>()) Assert.True(bank.patches.ContainsKey(p), $"{name} plays a missing patch {p}");
            // Start and stop refer to other events, whereas play above refers to patches.
            foreach (var s in (e.start ?? Array.Empty<string>()).Concat(e.stop ?? Array.Empty<string>()))
                Assert.True(bank.events.ContainsKey(s), $"{name} names a missing event {s}");
            // An empty case is allowed and stands for a choice that triggers no event.
            foreach (var c in e.cases?.Values ?? Enumerable.Empty<string>())
                Assert.True(c.Length == 0 || bank.events.ContainsKey(c), $"{name} has a missing case {c}");
            foreach (var r in e.rtpc ?? Array.Empty<BankData.Rtpc>()) Assert.True(bank.parameters.ContainsKey(r.param), $"{name} reads a missing parameter {r.param}");
            // Parameter bindings do not count as an action: an event with nothing but rtpc entries
            // fails here.
            Assert.True(e.play != null || e.start != null || e.stop != null || e.cases != null, $"{name} does nothing");
            Assert.True(AudioMixer.BusIndex(e.bus) >= 0, $"{name} is on no bus");
        }
    }
}
