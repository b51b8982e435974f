using System.Globalization;
using System.Text;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Terrain;

namespace Sandrift.Tests.Terrain;

/// <summary>The designer's scripted course: repeatable from its seed whatever wakes first, and played entry by entry.</summary>
public class ScriptedTerrainTests
{
    const string Template = "templates/world/ScriptedTerrain";

    static TerrainZone[] ShippedZones() => new[]
    {
        AssetDatabase.Load<TerrainZone>("terrain/zones/Rolling")!,
        AssetDatabase.Load<TerrainZone>("terrain/zones/Steeps")!,
        AssetDatabase.Load<TerrainZone>("terrain/zones/Flowing")!,
    };

    /// <summary>
    /// A terrain manager with the scripted course on its own object, the course waking before or after
    /// the manager; <paramref name="edit"/> changes the course before it wakes.
    /// </summary>
    static TerrainFixture Course(bool managerFirst, out AutomatedTerrain script, Action<AutomatedTerrain>? edit = null)
    {
        var template = AssetDatabase.Load<GameObject>(Template);
        Assert.NotNull(template);
        AutomatedTerrain? made = null;
        // A copy made under the inactive manager object wakes after the manager's own components;
        // a copy made as a root before the manager's object is switched on wakes at once.
        void Attach(Transform? parent)
        {
            made = EngineObject.Instantiate(template!, parent).GetComponent<AutomatedTerrain>();
            edit?.Invoke(made!);
        }
        TerrainFixture f = managerFirst
            ? new TerrainFixture(ShippedZones(), m => { Gaps(m); Attach(m.transform); })
            : new TerrainFixture(ShippedZones(), Gaps, holder => Attach(null));
        script = made!;
        return f;
    }

    // Gaps between sequences that the stored values choose.
    static void Gaps(TerrainManager m) => m.sequenceSpacing = new MinRangeFloat(true, 100f, 150f);

    /// <summary>Starts the run and rides to x, noting where the terrain ends, the zone and the next insertion point each step.</summary>
    static string Ride(TerrainFixture f, AutomatedTerrain script, float to)
    {
        var trace = new StringBuilder();
        trace.Append(f.manager.nextSequenceInsertPosition.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        script.pause = false; // a run starts from the title
        for (float x = 0f; x <= to; x += 20f)
        {
            f.RideTo(x);
            var end = TerrainFixture.Window.mPosition;
            trace.Append(CultureInfo.InvariantCulture, $"{x}: {end.X:R},{end.Y:R} zone {f.manager.currentTerrainZoneIndex} next {f.manager.nextSequenceInsertPosition:R}\n");
        }
        return trace.ToString();
    }

    static int Played(TerrainManager manager, string sequence)
    {
        int n = 0;
        foreach (var s in manager.lastUsedSequences) if (s != null && s.name.EndsWith(sequence, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void The_same_seed_and_script_replay_the_same_course_whichever_of_the_two_wakes_first()
    {
        string first, again, managerFirst;
        using (var f = Course(managerFirst: false, out var script)) first = Ride(f, script, 3000f);
        using (var f = Course(managerFirst: false, out var script)) again = Ride(f, script, 3000f);
        using (var f = Course(managerFirst: true, out var script))
        {
            Assert.DoesNotContain(f.log.Entries, e => e.Message.Contains("Exception"));
            Assert.Equal(50, script.sequences.Length);
            managerFirst = Ride(f, script, 3000f);
        }

        Assert.Equal(first, again);
        Assert.Equal(first, managerFirst);
        // The course really was played: both sequences went in, and the terrain reaches past the ride.
        Assert.Contains("zone 1", first);
        using var g = Course(managerFirst: true, out var s2);
        Ride(g, s2, 3000f);
        Assert.True(Played(g.manager, "DuneGap") >= 1 && Played(g.manager, "DuneRollers") >= 1);
        Assert.True(TerrainFixture.Window.mPosition.X > 3000f);
    }

    [Fact]
    public void Another_seed_gives_another_course()
    {
        string a, b;
        using (var f = Course(true, out var script)) a = Ride(f, script, 1500f);
        using (var f = Course(true, out var script, s => s.seed = 7)) b = Ride(f, script, 1500f);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Without_loop_the_script_plays_once_while_the_zone_keeps_making_hills()
    {
        using var looping = Course(false, out var again);
        Ride(looping, again, 6000f);
        int loopedGaps = Played(looping.manager, "DuneGap");
        Assert.True(loopedGaps >= 2, $"{loopedGaps} gaps with loop on");

        using var once = Course(false, out var script, s => s.loop = false);
        Ride(once, script, 6000f);
        Assert.Equal(1, Played(once.manager, "DuneGap"));
        Assert.Equal(1, Played(once.manager, "DuneRollers"));
        Assert.True(TerrainFixture.Window.mPosition.X > 6000f, "the last zone's hills go on after the script ends");
    }

    [Theory]
    [InlineData(99, new[] { "a", "b" })]
    [InlineData(1, new[] { "a", "c" })]
    [InlineData(-3, new[] { "b", "c" })]
    public void Removing_an_entry_past_the_end_removes_the_last(int index, string[] left)
    {
        using var f = Course(false, out var script);
        script.customSequences.Clear();
        foreach (var name in new[] { "a", "b", "c" }) script.Add(new CustomSequence { name = name });
        script.RemoveAt(index);
        Assert.Equal(left, script.customSequences.Select(e => e.sequence!.name));
        script.customSequences.Clear();
        script.RemoveAt(0); // an empty list stays empty
        Assert.Empty(script.customSequences);
    }
}
