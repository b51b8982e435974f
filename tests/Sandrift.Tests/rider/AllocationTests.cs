using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Tests.Course;
using Sandrift.Platforms;
using Sandrift.Rider;

namespace Sandrift.Tests.Rider;

/// <summary>Riding and flying, frame after frame, allocate nothing once warmed up.</summary>
public class AllocationTests : RiderFixture
{
    /// <summary>Sound calls that go nowhere: the recording engine in the fixture keeps a list of them.</summary>
    internal sealed class Silent : IAudioEngine
    {
        public bool LoadBank(string bankName) => true;
        public void PostEvent(string eventName, GameObject? target) { }
        public void SetState(string stateGroup, string state) { }
        public void SetSwitch(string switchGroup, string value, GameObject? target) { }
        public void SetParameter(string parameter, float value, GameObject? target) { }
    }

    long Allocated(int frames) => FrameAllocations.Sum(() => Frames(1), frames);

    [Fact]
    public void Boarding_and_a_held_backflip_allocate_nothing_per_frame()
    {
        PlatformServices.Audio = new Silent();
        // A long 20° slope, then a cliff into a deep valley for a long flight.
        Ground(new Vector2(-50f, 18f), new Vector2(300f, -109f), new Vector2(301f, -400f), new Vector2(2000f, -400f));
        Rider(0f, 0f);
        // The flips score as in the game (a missing event is a warning line, which the log capture keeps).
        var flip = new Sandrift.Progress.ScoreEvent { id = "backflip", eventMessage = "backflip", scoreValue = 100 };
        board.proxBackflipScoreEvent = board.backflipScoreEvent = board.doubleBackflipScoreEvent = flip;
        board.tripleBackflipScoreEvent = board.quadrupleBackflipScoreEvent = flip;
        Boarding(25f);
        Frames(100); // warm-up: every path once
        Assert.Equal(0L, Allocated(100));
        Assert.Equal(Player.PlayerState.boarding, State);

        Assert.True(FramesUntil(() => !body.isKinematic, 400), "flies off the cliff");
        input.MouseDown(input.Frame);
        Frames(20);
        Assert.Equal(0L, Allocated(100));
        Assert.Equal(Player.PlayerState.flipping, State);
    }

    [Fact]
    public void A_boost_the_scarf_the_boom_and_a_held_wingsuit_flight_allocate_nothing_per_frame()
    {
        PlatformServices.Audio = new Silent();
        Flat();
        Rider(0f, 600f);
        var suit = player.gameObject.AddComponent<MovementWingsuit>();
        suit.enabled = false;
        player.wingsuit = suit;
        suit.proximityCheckInterval = 2f;
        suit.distanceStat = new Sandrift.Progress.StatValue(Sandrift.Progress.StatValue.Type.MetersFlown, Sandrift.Progress.StatValue.Scope.CurrentRun);
        var scarfs = new GameObject("Scarf Anchor").AddComponent<PlayerScarfs>();
        scarfs.player = board;
        player.wingsuitAvailable = true;
        Frames(2);
        board.ChangePlayerState(Player.PlayerState.jumping);
        body.velocity = new Vector2(20f, 0f);
        board.IncreaseBoostLevel(12);
        Assert.True(FramesUntil(() => player.wingsuitCharged, 300), "the growing scarf charges the suit");
        player.ChangeMovement(Player.Movement.Wingsuiting);
        input.MouseDown(input.Frame);
        Frames(30); // warm-up: the scarf grows, the suit charges, the rider pulls up
        Assert.Equal(Player.Movement.Wingsuiting, player.currentMovement);
        Assert.Equal(0L, Allocated(100));
        Assert.Equal(Player.Movement.Wingsuiting, player.currentMovement);
        Assert.True(player.wingsuitCharged);
    }

    GameObject? scarf;

    /// <summary>A rider high in the air, flying forward on the board, with the wingsuit (off) and the scarf.</summary>
    void AirborneSuitRider(float x)
    {
        Rider(x, 600f);
        var suit = player.gameObject.AddComponent<MovementWingsuit>();
        suit.enabled = false;
        player.wingsuit = suit;
        scarf = new GameObject("Scarf Anchor");
        scarf.AddComponent<PlayerScarfs>().player = board;
        Frames(1);
        board.ChangePlayerState(Player.PlayerState.jumping);
        body.velocity = new Vector2(10f, 0f);
        Frames(2);
    }

    /// <summary>The board's take-off (its first for a new rider), the suit opened a frame later, and back on the board.</summary>
    Action SwitchesInTheAir()
    {
        int frame = 0;
        return () =>
        {
            if (frame == 0) board.Jump(Vector3.Zero, Player.PlayerState.jumping, SurfaceMaterial.NotSet);
            if (frame == 3) player.ChangeMovement(Player.Movement.Wingsuiting);
            if (frame == 8) player.ChangeMovement(Player.Movement.Snowboarding);
            if (frame == 10) player.ChangeMovement(Player.Movement.Wingsuiting);
            if (frame == 14) player.ChangeMovement(Player.Movement.Snowboarding);
            frame++;
            Frames(1);
        };
    }

    [Fact]
    public void A_new_riders_first_take_off_and_its_switches_to_the_wingsuit_and_back_allocate_nothing()
    {
        PlatformServices.Audio = new Silent();
        Flat();
        // Every path once on a first rider (code run for the first time), then the same on a new one.
        AirborneSuitRider(0f);
        var warmUp = SwitchesInTheAir();
        for (int i = 0; i < 20; i++) warmUp();
        Assert.Equal(Player.Movement.Snowboarding, player.currentMovement);
        EngineObject.DestroyImmediate(player.gameObject);
        EngineObject.DestroyImmediate(scarf!);

        AirborneSuitRider(50f);
        var ride = SwitchesInTheAir();
        Assert.Equal(0L, FrameAllocations.Sum(ride, 12));
        Assert.Equal(Player.Movement.Wingsuiting, player.currentMovement);
        Assert.Equal(0L, FrameAllocations.Sum(ride, 8));
        Assert.Equal(Player.Movement.Snowboarding, player.currentMovement);
        Assert.Equal(Player.PlayerState.jumping, State);
    }

    /// <summary>The particles with a trail for every surface and the five wall lines out.</summary>
    PlayerParticles Particles()
    {
        var particles = player.gameObject.AddComponent<PlayerParticles>();
        foreach (var m in Enum.GetValues<SurfaceMaterial>())
        {
            var go = new GameObject(m.ToString());
            go.transform.SetParent(player.transform, false);
            particles.trails.Add(new PlayerParticles.ParticleTrail
            {
                name = m.ToString(), material = m, particleSystem = go.AddComponent<ParticleSystem>(), emissionRate = 5f,
                useAudioHook = true, startEvent = "start", stopEvent = "stop",
            });
        }
        var template = new GameObject("Line");
        template.SetActive(false);
        template.AddComponent<TrailRenderer>();
        particles.wallrideLinePrefab = template;
        particles.wallrideLineParent = new GameObject("Lines").transform;
        return particles;
    }

    [Fact]
    public void Grinding_a_rail_and_riding_a_wall_with_every_trail_and_line_out_allocate_nothing_per_frame()
    {
        PlatformServices.Audio = new Silent();
        Flat();
        RailBuilder.Straight(new Vector2(0f, 1.6f), new Vector2(190f, 1.6f));
        var wall = WallRideTests.Wall(40f, 340f);
        Rider(-12f, 0f);
        player.sandboardOnByDefault = true;
        player.wallrideLayerMask = LayerMask.GetMask("Wallride");
        var particles = Particles();
        Boarding(15f);
        Frames(15);
        input.MouseDown(input.Frame).MouseUp(input.Frame + 1);
        Assert.True(FramesUntil(() => State == Player.PlayerState.grinding, 150), "lands on the rail");
        for (int i = 0; i < 5; i++) particles.Wallride(wall, true, 0.15f);
        Frames(40);
        Assert.Equal(0L, Allocated(100));
        Assert.Equal(Player.PlayerState.grinding, State);

        input.MouseDown(input.Frame).MouseUp(input.Frame + 1); // jump off the rail, in front of the wall
        Assert.True(FramesUntil(() => !body.isKinematic && board.preventWallride <= 0f, 100), "off the rail");
        input.MouseDown(input.Frame);
        Assert.True(FramesUntil(() => State == Player.PlayerState.wallriding, 100), "catches the wall");
        Frames(20);
        Assert.Equal(0L, Allocated(40));
        Assert.Equal(Player.PlayerState.wallriding, State);
    }
}
