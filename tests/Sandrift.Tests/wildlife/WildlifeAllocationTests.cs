using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Tweening;
using Sandrift.Platforms;
using Sandrift.Rider;
using Sandrift.Tests.Rider;
using Sandrift.Wildlife;

namespace Sandrift.Tests.Wildlife;

/// <summary>
/// The game's own creatures, copied as their pools make them at load and switched off, met for the
/// first time inside the measured frames: lent out, woken by the rider, flying, sitting and standing.
/// None of it may allocate.
/// </summary>
public class WildlifeAllocationTests : RiderFixture
{
    readonly CameraScript cam;

    public WildlifeAllocationTests()
    {
        PlatformServices.Audio = new AllocationTests.Silent(); // the recording engine keeps a list of calls
        Flat();
        Rider(0f, 0f);
        player.enabled = false;
        player.snowboard!.enabled = false;
        MoveRider(new Vector3(-200f, 0f, 0f));
        cam = new GameObject("Main Camera").AddComponent<CameraScript>();
        cam.enabled = false;
        cam.cameraBounds = new Bounds(Vector3.Zero, new Vector3(60f, 40f, 0f));
        cam.cameraBoundsItems = cam.cameraBounds;
        new GameObject("BirdPerchManager").AddComponent<BirdPerchManager>();
        new GameObject("ButterflyPerchManager").AddComponent<ButterflyPerchManager>();
        // The game has run tweens long before a ride (the title's): their records are pooled by then.
        Tween.DelayedCall(null, 0f, null);
        // And it has cast rays at the course below.
        Sandrift.Terrain.TerrainManager.GetTerrainBelowRay(Vector3.Zero, true, 50f);
        Sandrift.Terrain.TerrainManager.GetTerrainBelowRay(Vector3.Zero, false, 50f);
        // And played and stopped particles.
        var dust = new GameObject("Dust").AddComponent<Sandrift.Engine.Rendering.ParticleSystem>();
        new GameObject("Grains").transform.SetParent(dust.transform, false);
        dust.Play();
        dust.Stop();
        // And run timers and routines (the engine's lists meet their first entries there).
        var ticker = new GameObject("Ticker").AddComponent<Ticker>();
        ticker.Invoke(nameof(Ticker.Tick), 0f);
        var handle = ticker.ReserveCoroutine(ticker.Wait());
        ticker.RestartCoroutine(handle, ticker.Wait());
        Frames(3);
        EngineObject.DestroyImmediate(ticker.gameObject);
    }

    sealed class Ticker : ScriptBehaviour
    {
        public void Tick() { }
        public System.Collections.IEnumerator Wait() { yield return null; }
    }

    void MoveRider(Vector3 at)
    {
        player.transform.Position = at;
        Player.currentPosition = at;
    }

    public static TheoryData<string> Creatures => new() { "perching bird", "distant flock", "butterflies", "llama", "bird of paradise", "fish school" };

    [Theory]
    [MemberData(nameof(Creatures))]
    public void Meeting_a_creature_for_the_first_time_in_play_allocates_nothing(string creature)
    {
        var script = Encounter(creature, out var check);
        Frames(20);
        var bytes = MeasureFrames(script, 240);
        check();
        Assert.Equal(new long[bytes.Length], bytes);
    }

    /// <summary>What happens at each measured frame, and what must have happened by the end.</summary>
    Action<int> Encounter(string creature, out Action check)
    {
        switch (creature)
        {
            case "perching bird":
            {
                var copy = Pooled("templates/wildlife/PerchBird", new Vector3(5f, 3f, 0f));
                var bird = copy.GetComponentInChildren<Birds>(true)!;
                bool spooked = false, home = false;
                check = () => Assert.True(spooked && home, $"took off {spooked}, flew home {home}");
                return f =>
                {
                    if (f == 0) copy.SetActive(true);          // lent: looks for a roost 0.2 s on
                    if (f == 30) MoveRider(new Vector3(4f, 0.5f, 0f));  // the rider passes under it
                    if (f == 90) MoveRider(new Vector3(-200f, 0f, 0f)); // and is gone: it flies home
                    spooked |= bird.state == Birds.State.Spooked;
                    home |= bird.state == Birds.State.FlyingHome;
                };
            }
            case "distant flock":
            {
                var copy = Pooled("templates/wildlife/DistanceFlock", new Vector3(0f, 20f, 300f));
                var flock = copy.GetComponent<DistanceBirds>()!;
                check = () => Assert.True(flock.active && flock.count > 0, "the flock crosses");
                return f =>
                {
                    if (f == 0) MoveRider(Vector3.Zero);
                    if (f == 1) copy.SetActive(true);          // the rider is within its trigger: it sets off
                };
            }
            case "butterflies":
            {
                var perches = new List<GameObject>();
                for (int i = 0; i < 6; i++)
                {
                    var p = new GameObject("Perch " + i);
                    p.transform.Position = new Vector3(0.5f * i - 1.5f, 2f, 0f);
                    p.AddComponent<ButterflyPerch>().useWind = false;
                    p.SetActive(false);
                    perches.Add(p);
                }
                var copy = Pooled("templates/wildlife/ButterflyGroup", new Vector3(0f, 2f, 0f));
                var group = copy.GetComponent<ButterflyGroup>()!;
                check = () => Assert.Equal(perches.Count, group.localPerchList.Count);
                return f =>
                {
                    if (f == 0) copy.SetActive(true);
                    if (f >= 10 && f < 10 + perches.Count) perches[f - 10].SetActive(true); // plants come into the course
                };
            }
            case "llama":
            {
                var copy = Pooled("templates/items/Llama", new Vector3(5f, 1f, 0f));
                var llama = copy.GetComponent<Llamas>()!;
                // Lent before the measured frames: switching its body on again is the physics engine's own cost.
                copy.SetActive(true);
                var seen = new bool[10];
                check = () => Assert.True(seen[(int)Llamas.State.Sitting] && seen[(int)Llamas.State.Animating] && seen[(int)Llamas.State.Running], "sat, stood up and ran");
                return f =>
                {
                    if (f == 5) llama.ChangeState(Llamas.State.Standing, false);
                    if (f == 10) llama.ChangeState(Llamas.State.Sitting, true);   // sits down
                    if (f == 60) llama.ChangeState(Llamas.State.Standing, true);  // stands up again
                    if (f == 120) llama.ChangeState(Llamas.State.Spooked, true);  // looks up and runs
                    seen[(int)llama.currentState] = true;
                };
            }
            case "fish school":
            {
                // The water source's schools make their fish as its pool fills.
                var water = Pooled("templates/items/WaterSource", new Vector3(0f, -50f, 0f));
                Assert.All(water.GetComponent<Sandrift.Course.WaterSource>()!.fishs, s => Assert.Equal(s.fishCount, s.fish.Length));
                var go = new GameObject("School");
                go.SetActive(false);
                var school = go.AddComponent<FlockGlobal>();
                school.fishPrefab = AssetDatabase.Load<GameObject>("templates/wildlife/Fish");
                school.fishCount = 12;
                go.SetActive(true);
                check = () => Assert.Equal(12, school.fish.Count(f => f.gameObject.ActiveInHierarchy));
                return f =>
                {
                    if (f == 0) school.Setup(new Vector3(5f, -3f, 0f), 4f, 2f); // a pool is filled
                };
            }
            default:
            {
                var copy = Pooled("templates/wildlife/BirdOfParadise", new Vector3(20f, 1f, 0f));
                var bird = copy.GetComponent<BirdOfParadise>()!;
                check = () => Assert.True(bird.colorise!.hasColorised && bird.currentState == BirdOfParadise.State.Perch, "painted and perched");
                return f =>
                {
                    if (f == 0) copy.SetActive(true);          // lent: varied, painted, looking for a perch
                };
            }
        }
    }
}
