using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Tests.Flow;
using Sandrift.Tests.Rendering;

namespace Sandrift.Tests.Course;

/// <summary>
/// What the course meets for the first time in the middle of a ride, after its pools were filled
/// (each copy made, switched on once and off again): more sprites on screen than ever before, a
/// rail strung and laid, a wall lent out again, more rails at once, a long stretch of queued items.
/// None of it may allocate.
/// </summary>
public class CourseFirstUseAllocationTests : FlowFixture
{
    [Theory]
    [InlineData("more sprites shown at once than ever before")]
    [InlineData("a rail strung in play lays its collider")]
    [InlineData("a wall lent out again")]
    [InlineData("more rails at once than ever before")]
    [InlineData("a long stretch of queued items and zones")]
    public void Meeting_it_in_play_allocates_nothing(string what)
    {
        host.Run(1); // in play: sprites bind to their sheets
        var (firstUse, check) = what switch
        {
            "more sprites shown at once than ever before" => Sprites(),
            "a rail strung in play lays its collider" => StrungRail(),
            "a wall lent out again" => Wall(),
            "more rails at once than ever before" => ManyRails(),
            _ => Queues(),
        };

        long bytes = FrameAllocations.Measure(firstUse);

        Assert.Equal(0L, bytes);
        check(); // the call did its work
    }

    // Forty sprites on a sheet with room for 64, made one at a time as a pool fills; then all shown.
    // (The sheet's list of shown quads grew on the way to 40: 536 B at the 33rd in a ride.)
    (Action, Action) Sprites()
    {
        var sheet = SpriteSheetTests.NewSheet(64);
        var copies = new GameObject[40];
        for (int i = 0; i < copies.Length; i++)
        {
            copies[i] = new GameObject("Sprite " + i);
            var s = copies[i].AddComponent<SpriteInstance>();
            s.planeSize = Vector2.One;
            s.Init();
            copies[i].SetActive(false);
        }
        Assert.Equal(64, sheet.Count);
        return (() =>
        {
            for (int i = 0; i < copies.Length; i++) copies[i].SetActive(true);
        }, () => Assert.Equal(40, sheet.activeBlocks.Count));
    }

    // A swaying rope strung between two points; its body is made as it is switched on, then the
    // frames lay the curve into the collider. (The collider's points grew, 160 B, and the chain was
    // built a second time in the next physics step, 1.6 KB.)
    (Action, Action) StrungRail()
    {
        // An earlier rope of the run, strung and laid: the code has run once.
        RailBuilder.Enable(RailBuilder.Point(new Vector3(-100f, 0f, 0f), 1, wind: true));
        RailBuilder.Enable(RailBuilder.Point(new Vector3(-60f, 0f, 0f), 1, wind: true));
        Physics2D.SyncTransforms();
        host.Run(3);
        RailBuilder.Enable(RailBuilder.Point(Vector3.Zero, wind: true));
        var end = RailBuilder.Enable(RailBuilder.Point(new Vector3(40f, 0f, 0f), wind: true));
        Physics2D.SyncTransforms();
        Assert.True(end.rails[0].collider!.enabled);
        var rail = end.rails[0];
        return (() => host.Run(3), () => Assert.Equal((true, rail.railPoints.Length), (rail.initCollisionPoints, rail.collider!.pointCount)));
    }

    // A wall copy made, switched on and off as its pool fills, then lent out. (Its face was built
    // again from a copy of the outline on every spawn: 688 B.)
    (Action, Action) Wall()
    {
        var go = new GameObject("Wall");
        go.SetActive(false);
        var outline = go.AddComponent<PolygonCollider2D>();
        outline.points = new[] { new Vector2(0f, 0f), new Vector2(12f, 0f), new Vector2(12f, 6f), new Vector2(0f, 8f) };
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var wall = go.AddComponent<WallrideSurface>();
        wall.autoMerge = true;
        go.SetActive(true);
        Physics2D.SyncTransforms();
        go.SetActive(false);
        return (() => go.SetActive(true), () => Assert.Equal(4, wall.thisMesh!.VertexCount));
    }

    // Twelve ropes in a chain, each point made, switched on and off as its pool fills; then all
    // switched on. (The point, rail and surface registries grew: 4, 8, 16.)
    (Action, Action) ManyRails()
    {
        var points = new GrindPoint[12];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = RailBuilder.Point(new Vector3(i * 30f, 0f, 0f), name: "Point " + i);
            points[i].rails[0].hasCollision = false;
            RailBuilder.Enable(points[i]);
            points[i].gameObject.SetActive(false);
        }
        return (() =>
        {
            for (int i = 0; i < points.Length; i++) points[i].gameObject.SetActive(true);
        }, () => Assert.Equal(points.Length - 1, GrindRail.allRails.Count));
    }

    // A long stretch of course at once: a hundred queued items, forty crossing zones, all handed to
    // the pool manager. (The queues, the zones and the retire list grew from empty in the first
    // minutes of a ride: 88 B to 2 KB at a time.)
    (Action, Action) Queues()
    {
        var pools = Spawn<PoolManager>("PoolManager");
        var items = Spawn<ItemManager>("ItemManager");
        items.SetUp();
        var template = GameObject.CreateTemplate("Coin");
        var visible = new GameObject("Standing");
        items.SpawnItemsBehindPoint(-100f); // the hand-over has run before, with nothing to hand over
        return (() =>
        {
            for (int i = 0; i < 100; i++) items.AddToSpawnList(template, new Vector3(-300f + i, 0f, 0f), 0f);
            for (int i = 0; i < 40; i++) items.AddItemExcludeZone(1, 500f + i, 501f + i);
            items.SpawnItemsBehindPoint(-100f);
            for (int i = 0; i < 300; i++) pools.AddToVisibleItems(visible);
        }, () => Assert.Equal((100, 300), (pools.readyToSpawn.Count, pools.visibleItems.Count)));
    }
}
