using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tweening;
using Sandrift.Platforms;
using Sandrift.Rendering;
using Sandrift.Terrain;
using Sandrift.Tests.Rider;
using Sandrift.Wildlife;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Tests.Course;

/// <summary>
/// Things a seeded ride meets for the first time long after its pools were filled (each copy made
/// as its pool makes it and switched off): a rock smashed or crashed into, a crate bursting, a sand
/// drift shaped against an object, the first lightning bolt, a wind band's first frame, a llama
/// running into a chasm, more llamas out at once than before, a crate whose reward the course fixes
/// and a backdrop piece coming into view. None of it may allocate.
/// </summary>
public class RideFirstMeetingAllocationTests : RiderFixture
{
    public RideFirstMeetingAllocationTests()
    {
        PlatformServices.Audio = new AllocationTests.Silent(); // the recording engine keeps a list of calls
        Flat();
        Rider(0f, 0f);
        player.enabled = false;
        player.snowboard!.enabled = false;
        // The game's sprite sheets, with room to spare: an effect's sprite binds to its sheet as it first shows.
        var manager = new GameObject("SpriteManager");
        manager.SetActive(false);
        var sheets = new SpriteController?[8];
        for (int i = 0; i < sheets.Length; i++)
        {
            var sheet = new GameObject("Sheet " + i);
            sheet.transform.SetParent(manager.transform, false);
            sheets[i] = sheet.AddComponent<SpriteController>();
            sheets[i]!.allocBlockSize = 64;
        }
        manager.AddComponent<SpriteManager>().sheets = sheets;
        manager.SetActive(true);
        // The game has run tweens, timers and routines long before a ride (the title's).
        Tween.DelayedCall(null, 0f, null);
        var ticker = new GameObject("Ticker").AddComponent<Ticker>();
        ticker.Invoke(nameof(Ticker.Tick), 0f);
        Frames(3);
        EngineObject.DestroyImmediate(ticker.gameObject);
    }

    sealed class Ticker : ScriptBehaviour
    {
        public void Tick() { }
    }

    public static TheoryData<string> Meetings => new()
    {
        "a rock smashed", "a rock crashed into", "a crate bursting", "a sand drift shaped",
        "the first lightning bolt", "a wind band's first frame", "a whirlwind's first pulse", "a llama running into a chasm",
        "more llamas out than before", "a crate given its reward by the course", "a backdrop piece coming into view", "a pennant torn off",
    };

    [Theory]
    [MemberData(nameof(Meetings))]
    public void Meeting_it_for_the_first_time_in_play_allocates_nothing(string what)
    {
        var script = Meeting(what, out var check);
        Frames(5);
        var bytes = MeasureFrames(script, 90);
        check();
        Assert.Equal(new long[bytes.Length], bytes);
    }

    /// <summary>What happens at each measured frame, and what must have happened by the end.</summary>
    Action<int> Meeting(string what, out Action check)
    {
        switch (what)
        {
            // Its impact sound's switch names were made at the first smash (2.4 KB), and each
            // pulse made its callbacks and fade routine at its first play (408 B a rock).
            case "a rock smashed":
            case "a rock crashed into":
            {
                var rock = Pooled("templates/items/RockSmall", new Vector3(20f, 0f, 0f));
                rock.SetActive(true);
                var obstacle = rock.GetComponent<Obstacle>()!;
                bool smash = what == "a rock smashed";
                var pulses = smash ? obstacle.smashPulses : obstacle.crashPulses;
                Assert.NotEmpty(pulses);
                bool played = false;
                check = () => Assert.True(!obstacle.detection && played, "the rock is hit and its pulses play");
                return f =>
                {
                    if (f == 1)
                    {
                        if (smash) obstacle.Smash();
                        else obstacle.Crash();
                    }
                    if (f != 2) return;
                    played = true;
                    for (int i = 0; i < pulses.Length; i++) played &= pulses[i].gameObject.ActiveSelf;
                };
            }
            // The flare's method group became a new delegate at every burst (64 B).
            case "a crate bursting":
            {
                var crate = Pooled("templates/items/MysteryCrate", new Vector3(20f, 1f, 0f));
                crate.SetActive(true);
                var container = crate.GetComponent<MysteryContainer>()!;
                Frames(1);
                bool flaring = false;
                check = () => Assert.True(flaring, "the flare tweens");
                return f =>
                {
                    if (f == 1) container.Collect();
                    if (f == 2) flaring = Tween.IsTweening(crate);
                };
            }
            // Its strip and mesh were made at the first shaping (2.3 KB).
            case "a sand drift shaped":
            {
                var drift = Pooled("templates/items/SandDrift", new Vector3(20f, 0f, 0f)).GetComponent<SandDrift>()!;
                var against = new GameObject("Rock");
                check = () => Assert.Equal(2 * drift.resolution, drift.mesh!.VertexCount);
                return f =>
                {
                    if (f != 1) return;
                    drift.gameObject.SetActive(true);
                    drift.Setup(against, new Vector3(20f, 0f, 0f), Vector3.Zero, 1f, 0.5f, 1f);
                };
            }
            // The bolt waits switched off in the scene: its path, its line and the sort of its stops
            // were made at the first strike (2 KB).
            case "the first lightning bolt":
            {
                var template = GameObject.CreateTemplate("Lightning");
                template.SetActive(false); // as it stands in the scene until a storm strikes
                template.AddComponent<LineRenderer>();
                var b = template.AddComponent<LightningBolt>();
                b.strikeZones = new[] { new MinMaxFloat(-100f, 100f) };
                var boltObject = EngineObject.Instantiate(template);
                var bolt = boltObject.GetComponent<LightningBolt>()!;
                check = () => Assert.Equal((22, 22), (bolt.points.Count, bolt.lineRenderer!.positionCount));
                return f =>
                {
                    if (f == 1) boltObject.SetActive(true);
                };
            }
            // The shared material made its entry for the scroll at the first band's first frame (160 B).
            case "a wind band's first frame":
            {
                var shared = AssetDatabase.Load<GameObject>("templates/items/WindTunnel")!.GetComponent<WindTunnel>()!.windTunnelMaterial;
                Assert.NotNull(shared);
                var band = new GameObject("Wind Band");
                band.SetActive(false);
                var tunnel = band.AddComponent<WindTunnel>();
                tunnel.windTunnelMaterial = new Material(shared!.shader); // one no band has scrolled yet
                tunnel.offsetSpeed = new Vector2(0.5f, 0f);
                band.SetActive(true); // woken as its pool fills,
                band.SetActive(false); // and put away before its first frame
                Vector2 before = tunnel.windTunnelMaterial.mainTextureOffset;
                check = () => Assert.NotEqual(before, tunnel.windTunnelMaterial.mainTextureOffset);
                return f =>
                {
                    if (f == 1) band.SetActive(true);
                };
            }
            // The pulse colours its own copy of the mesh: the copy was made at its first colour (584 B).
            case "a whirlwind's first pulse":
            {
                var whirlwind = Pooled("templates/items/Whirlwind", new Vector3(20f, 2f, 0f));
                var vortex = whirlwind.GetComponent<Vortex>()!;
                var glow = vortex.pulseColor!;
                whirlwind.SetActive(true);
                bool pulsed = false;
                check = () => Assert.True(pulsed && glow.thisMesh!.name.EndsWith("(Instance)", StringComparison.Ordinal), "the pulse shows, coloured on its own mesh");
                return f =>
                {
                    if (f == 1) vortex.PlayPulse();
                    if (f == 2) pulsed = vortex.pulseTransform!.gameObject.ActiveSelf;
                };
            }
            // The timer's method was looked up, and its delegate compiled, at the first fall (6 KB).
            case "a llama running into a chasm":
            {
                var llama = Pooled("templates/items/Llama", new Vector3(20f, 1f, 0f)).GetComponent<Llamas>()!;
                llama.gameObject.SetActive(true);
                var chasm = new GameObject("Chasm") { tag = "Chasm" };
                chasm.transform.Position = new Vector3(-200f, 1f, 0f);
                chasm.AddComponent<BoxCollider2D>().isTrigger = true;
                Physics2D.SyncTransforms();
                bool waiting = false;
                check = () => Assert.True(waiting && !llama.IsInvoking(nameof(Llamas.DisableLlamaInChasm)), "the check was waiting and has run");
                return f =>
                {
                    if (f == 1) chasm.transform.Position = llama.transform.Position; // the llama is over the gap
                    waiting |= llama.IsInvoking(nameof(Llamas.DisableLlamaInChasm));
                };
            }
            // A reward fixed by a spawn option was a new entry at each lending (48 B).
            case "a crate given its reward by the course":
            {
                var container = Pooled("templates/items/MysteryCrate", new Vector3(20f, 1f, 0f)).GetComponent<MysteryContainer>()!;
                var coin = GameObject.CreateTemplate("Coin");
                check = () => Assert.Same(coin, container.reward?.reward);
                return f =>
                {
                    if (f != 1) return;
                    container.SetReward(coin);
                    container.gameObject.SetActive(true);
                };
            }
            // A piece took the camera's pre-cull hook off and on as it came into view: with another
            // hook there (the bands' details), each time made a new hook list (104 B).
            case "a backdrop piece coming into view":
            {
                var detail = new GameObject("Band Detail");
                detail.AddComponent<BackdropDetail>();
                var first = new GameObject("Band Piece 1");
                first.AddComponent<BackdropCover>().width = 10f;
                var piece = new GameObject("Band Piece 2");
                piece.AddComponent<BackdropCover>().width = 10f;
                piece.SetActive(false); // woken as its band is built, then out of view
                check = () => Assert.True(piece.GetComponent<BackdropCover>()!.IsActiveAndEnabled, "the piece is in view");
                return f =>
                {
                    if (f == 1) piece.SetActive(true);
                };
            }
            // A pennant made its fall routine and handle at its first tear (296 B).
            case "a pennant torn off":
            {
                var pennant = Pooled("templates/items/RailPennant0", new Vector3(20f, 1f, 0f));
                pennant.SetActive(true);
                var flag = pennant.GetComponentInChildren<Flag>(true)!;
                check = () => Assert.True(flag.triggered, "the pennant is torn off");
                return f =>
                {
                    if (f == 1) flag.Trigger();
                };
            }
            // The list of llamas out grew at the 9th and the 17th (88 B, 152 B).
            default:
            {
                var herd = new GameObject[20];
                for (int i = 0; i < herd.Length; i++) herd[i] = Pooled("templates/items/Llama", new Vector3(20f + 3f * i, 1f, 0f));
                check = () => Assert.True(Llamas.ActiveLlamas.Count >= herd.Length, "the herd is out");
                return f =>
                {
                    if (f == 1)
                        for (int i = 0; i < herd.Length; i++) herd[i].SetActive(true);
                };
            }
        }
    }
}
