using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Engine.Input;
using Sandrift.Engine.Physics;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Terrain;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Rider;

/// <summary>
/// A rider (body, hub, board movement, a collider on its rotation child) over terrain drawn as
/// edge colliders tagged "Terrain" on the "Terrain" layer, with a score manager and a statistics
/// manager, in <c>Gameplay</c>, with scripted input installed.
/// </summary>
public class RiderFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly LogCapture log;
    public readonly RecordingAudioEngine audio = new();
    public readonly ScriptedInput input;
    public readonly ScoreManager score;
    public readonly StatsManager stats;
    public readonly InputManager inputManager;
    public Player player = null!;
    public MovementSnowboard board = null!;
    public Rigidbody2D body = null!;
    /// <summary>The character the next <see cref="Rider"/> rides (through the profile, as at a scene start).</summary>
    public Character.Type character = Character.Type.Teko;
    public CharacterManager characters = null!;
    readonly List<bool> landings = new();

    public RiderFixture()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        Player.ClearEvents();
        UICamera.ResetAll();
        PlatformServices.Audio = audio;
        log = Log.Capture();
        input = new ScriptedInput().Install();
        GameStateManager.currentGameState = GameState.Gameplay;
        // No terrain manager here: the ground is the edge colliders a test lays.
        TerrainManager.keypoints = null;
        score = new GameObject("ScoreManager").AddComponent<ScoreManager>();
        stats = new GameObject("StatsManager").AddComponent<StatsManager>();
        inputManager = new GameObject("InputManager").AddComponent<InputManager>();
        Player.landingCheckEvent += landings.Add;
        MovementSnowboard.crashed += CountCrash;
    }

    void CountCrash() => Crashes++;

    /// <summary>Crashes of the rider so far.</summary>
    public int Crashes { get; private set; }

    /// <summary>Results of the landing judgements heard so far.</summary>
    public IReadOnlyList<bool> Landings => landings;

    /// <summary>A piece of terrain through the given points.</summary>
    public static GameObject Ground(params Vector2[] points)
    {
        var go = new GameObject("Terrain") { tag = "Terrain", layer = LayerMask.NameToLayer("Terrain") };
        go.AddComponent<EdgeCollider2D>().SetPoints(points);
        return go;
    }

    /// <summary>Flat ground at height 0 from −50 to 500.</summary>
    public static GameObject Flat() => Ground(new Vector2(-50f, 0f), new Vector2(500f, 0f));

    /// <summary>A slope of the given downhill angle from x = −50 to 500, through the origin.</summary>
    public static GameObject Slope(float degrees)
    {
        float k = MathF.Tan(degrees * MathF.PI / 180f);
        return Ground(new Vector2(-50f, 50f * k), new Vector2(500f, -500f * k));
    }

    /// <summary>Builds the rider standing on the surface at x (its centre half a board above <paramref name="groundY"/>), seated, intro done.</summary>
    public Player Rider(float x, float groundY, bool introDone = true)
    {
        var root = new GameObject("Player and Board") { tag = "Player", layer = LayerMask.NameToLayer("Player") };
        root.SetActive(false);
        root.transform.Position = new Vector3(x, groundY + 1f, 0f);
        body = root.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var rotate = new GameObject("Rotate") { tag = "Player", layer = LayerMask.NameToLayer("Player") };
        rotate.transform.SetParent(root.transform, false);
        rotate.AddComponent<CircleCollider2D>().radius = 0.8f;
        player = root.AddComponent<Player>();
        player.rotateTrans = rotate.transform;
        board = root.AddComponent<MovementSnowboard>();
        board.introJump = !introDone;
        stats.statsProfile.savedCharacter = (int)character;
        characters = root.AddComponent<CharacterManager>();
        characters.characters = new Character[6];
        foreach (var type in Enum.GetValues<Character.Type>())
        {
            // Bare rigs: the stats and an animator, no parts.
            var rig = new GameObject(type.ToString());
            rig.transform.SetParent(rotate.transform, false);
            rig.AddComponent<Sandrift.Engine.Animation.Animator>().graph = Sandrift.Engine.Assets.AssetDatabase.Load<Sandrift.Engine.Animation.AnimationGraph>("animation/RiderRig");
            var c = rig.AddComponent<Character>();
            c.animator = rig.GetComponent<Sandrift.Engine.Animation.Animator>();
            c.characterStats = CharacterStats.Load(type);
            characters.characters[(int)type] = c;
        }
        root.SetActive(true);
        return player;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame(Dt);
    }

    /// <summary>A copy of the template made as its pool makes it: woken, then switched off until lent.</summary>
    public static GameObject Pooled(string template, Vector3 at)
    {
        var copy = EngineObject.Instantiate(Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>(template)!, at, Quaternion.Identity);
        copy.SetActive(false);
        return copy;
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames, calling <paramref name="script"/> with the frame's number
    /// before each, and gives the bytes each frame allocated (throws when a collection fell into one).
    /// </summary>
    public long[] MeasureFrames(Action<int> script, int frames)
    {
        int frame = 0;
        return FrameAllocations.PerFrame(() =>
        {
            script(frame++);
            Frames(1);
        }, frames);
    }

    /// <summary>Runs frames until the condition holds (true) or the limit passes (false).</summary>
    public bool FramesUntil(Func<bool> condition, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Loop.Frame(Dt);
        }
        return condition();
    }

    public Player.PlayerState State => player.currentPlayerState;

    /// <summary>A tap in the middle of a widget's box, as a finger would give it, and three frames.</summary>
    public void Tap(GameObject target)
    {
        var box = target.GetComponent<UIBoxCollider>()!;
        var r = box.WorldRect;
        var px = UIRoot.Instance!.UIToScreen(new Vector3((r.X + r.Z) / 2f, (r.Y + r.W) / 2f, 0f));
        int f = input.Frame;
        input.MouseMove(f, new Vector2(px.X, px.Y)).MouseDown(f).MouseUp(f + 2);
        Frames(3);
    }

    /// <summary>A time manager and a game-state manager that permits every change, in <c>Gameplay</c>.</summary>
    public GameStateManager States()
    {
        new GameObject("Time Manager").AddComponent<TimeManager>();
        var states = new GameObject("GameStateManager").AddComponent<GameStateManager>();
        var table = new GameStateManager.StatePath[Enum.GetValues<GameState>().Length];
        for (int i = 0; i < table.Length; i++) table[i] = new GameStateManager.StatePath { state = (GameState)i };
        states.permittedStatePaths = table;
        Frames(1);
        GameStateManager.currentGameState = GameState.Gameplay;
        return states;
    }

    /// <summary>Puts a built rider on flat ground at speed, boarding, its first landing behind it.</summary>
    public void Boarding(float speed)
    {
        Frames(1);
        board.preventJump = 0f;
        board.ChangePlayerState(Player.PlayerState.boarding);
        board.playerSpeed = speed;
    }

    /// <summary>Boards at 15, jumps after 15 frames and lands grinding on the rail laid ahead.</summary>
    public void JumpOntoRail()
    {
        Boarding(15f);
        Frames(15);
        player.TouchDown();
        Assert.True(FramesUntil(() => State == Player.PlayerState.jumping, 5));
        player.TouchUp();
        Assert.True(FramesUntil(() => State == Player.PlayerState.grinding, 150), "lands on the rail");
    }

    public virtual void Dispose()
    {
        MovementSnowboard.crashed -= CountCrash;
        log.Dispose();
        InputSystem.backend = null;
        Loop.ResetWorld();
        Player.ClearEvents();
        UICamera.ResetAll();
        GameStateManager.currentGameState = GameState.None;
    }
}
