using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Terrain;
using Sandrift.Tests.Rendering;
using Sandrift.Tests.Rider;
using static Sandrift.Tests.Course.WaterRig;

namespace Sandrift.Tests.Course;

/// <summary>
/// Course pieces met for the first time in the middle of a ride, each once before on another copy
/// (so only what the copy itself makes counts): a crate's look shown, a bird perching on a rail
/// already hung full, a whirlwind's first wander, a water source's first fall. None may allocate.
/// </summary>
public class FirstShowingAllocationTests : RiderFixture
{
    public override void Dispose()
    {
        TerrainManager.keypoints = null;
        TerrainManager.keypointListContainsChasm = false;
        base.Dispose();
    }

    [Theory]
    [InlineData("a crate's look shown for the first time")]
    [InlineData("a bird perching on a rail hung full")]
    [InlineData("a whirlwind's first wander")]
    [InlineData("a water source's first fall")]
    public void Meeting_it_in_play_allocates_nothing(string what)
    {
        Func<(Action, Action)> make = what switch
        {
            "a crate's look shown for the first time" => CrateLook,
            "a bird perching on a rail hung full" => RailPerch,
            "a whirlwind's first wander" => Wander,
            _ => Fall,
        };
        var (warmUp, _) = make();
        warmUp();
        var (firstUse, check) = make();

        long bytes = FrameAllocations.Measure(firstUse);

        Assert.Equal(0L, bytes);
        check(); // the call did its work
    }

    // A crate copied from its template with a look (switched off) whose sprite casts a flat shadow;
    // the look is then shown. (Its shadow made its child and quad at that first showing: 920 B.)
    static (Action, Action) CrateLook()
    {
        if (!SpriteManager.Instance) SpriteSheetTests.NewSheet(64);
        var template = GameObject.CreateTemplate("Crate");
        var look = GameObject.CreateTemplate("Look");
        look.transform.SetParent(template.transform, false);
        look.SetActive(false);
        look.AddComponent<SpriteInstance>().planeSize = Vector2.One;
        look.AddComponent<SpriteShadowFlat>().spriteSheetNumber = 0;
        var copy = EngineObject.Instantiate(template);
        var shownLook = copy.transform.GetChild(0).gameObject;
        var shadow = shownLook.GetComponent<SpriteShadowFlat>()!;
        return (() => shownLook.SetActive(true), () => Assert.True(shadow.init && shadow.shadowObj!.ActiveInHierarchy));
    }

    // A rail with four objects hung on it takes a perching bird. (Its list of hung objects grew
    // from four to eight: 88 B.)
    static (Action, Action) RailPerch()
    {
        var a = RailBuilder.Point(new Vector3(0f, 5f, 0f), name: "PostA");
        var b = RailBuilder.Point(new Vector3(40f, 5f, 0f), name: "PostB");
        b.rails[0].railResolution = 19;
        RailBuilder.Enable(a);
        RailBuilder.Enable(b);
        var rail = b.rails[0];
        var hung = new GrindRailObject[5];
        for (int i = 0; i < hung.Length; i++)
        {
            var go = new GameObject("Hung " + i);
            go.transform.Position = new Vector3(5f + 6f * i, 5f, 0f);
            hung[i] = go.AddComponent<GrindRailObject>();
            if (i < 4) rail.AddRailObject(hung[i], false);
        }
        return (() => rail.AddRailObject(hung[4], false), () => Assert.Equal(5, rail.railObjects.Count));
    }

    // A whirlwind woken and switched off as its pool fills, then placed. (Its first wander drew
    // its turning points into tables made there: 208 B.)
    static (Action, Action) Wander()
    {
        var go = new GameObject("Vortex");
        go.SetActive(false);
        var vortex = go.AddComponent<Vortex>();
        vortex.count = 20;
        vortex.coinsInVortexOnSpawn = new MinMaxInt(0, 0);
        go.SetActive(true);
        go.SetActive(false);
        return (() => go.SetActive(true), () => Assert.Equal(20, vortex.leftLerpPositions.Length));
    }

    // A source's first fall, placed by its own routine (stepped here, outside the frame loop: a
    // source's flow depends on the camera and the course). The splash line's collider is off, so
    // no physics shape is made. (Its two-point placeholder grew to the fall's fourteen points: 136 B.)
    static (Action, Action) Fall()
    {
        var w = Source(Vector3.Zero, configure: s =>
        {
            for (int i = 0; i < s.waterfalls.Length; i++) s.waterfalls[i].gameObject.AddComponent<EdgeCollider2D>().enabled = false;
        });
        var edge = w.waterfalls[0].GetComponent<EdgeCollider2D>()!;
        var fall = w.DrawWaterfall(new Vector3(0f, 10f, 0f), 1f, false);
        return (() =>
        {
            fall.MoveNext(); // waits a frame for a pool placed with it
            fall.MoveNext();
        }, () => Assert.Equal((true, 14), (edge.gameObject.ActiveSelf, edge.pointCount)));
    }
}
