using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.UI;
using Sandrift.Wildlife;

namespace Sandrift.Bench;

/// <summary>
/// The shipped creature chasing from behind the view with its distance popup open: the rider and
/// the creature run on with a gap that swings between 10 and 40 m, so the popup fades, slides and
/// refreshes its metre text. Time and bytes per frame of the engine loop, then the same with the
/// text held still. Meant to allocate nothing once warm: the metre texts are made once per value and
/// the label keeps a markup-free text as given.
/// </summary>
public static class LemurBench
{
    public static void Run()
    {
        using var world = new ScoreBench.SilentWorld();
        PopupBench.OpenWorld(out var cam);
        var camObj = cam.gameObject;
        // Held still: each frame places the view itself.
        cam.enabled = false;
        new GameObject("StatsManager").AddComponent<StatsManager>();
        new GameObject("LemurManager").AddComponent<LemurManager>();
        var rider = new GameObject("Rider").AddComponent<Player>();
        rider.enabled = false;
        var creature = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/wildlife/Lemur")!);
        var lemur = creature.GetComponentInChildren<LemurStateManager>()!;
        // Placed by hand each frame: its own running is the next benchmark's.
        lemur.lemurMovement!.enabled = false;
        var host = new HeadlessHost(1f / 60f);
        host.Run(2);

        lemur.OnTriggerEnterEvent(rider.gameObject);
        float x = 0f;
        void Frame(int i)
        {
            x += 0.3f;
            float gap = 25f + 15f * MathF.Sin(i * 0.002f);
            rider.transform.Position = new Vector3(x, 0f, 0f);
            Player.currentPosition = rider.transform.Position;
            camObj.transform.Position = new Vector3(x, 0f, -30f);
            cam.cameraBounds = new Bounds(new Vector3(x + 10f, 0f, 0f), new Vector3(40f, 24f, 0f));
            lemur.transform.Position = new Vector3(x - gap, 0f, 0f);
            host.Step();
        }
        // One whole swing of the gap first, so every metre text has been made once.
        for (int i = 0; i < 3200; i++) Frame(i);
        BenchReport.PerOp("lemur", "frame of a chase from behind with its distance popup", 20_000, Frame);
        // The same frames with the metre text held, to set the text's own cost apart.
        lemur.popupUpdateInterval = 1e6f;
        BenchReport.PerOp("lemur", "the same with the popup text held", 20_000, Frame);
        Console.WriteLine($"lemur: state {lemur.currentState}, popup {(lemur.distancePopup ? "open" : "closed")}");
        RunTheGround();
    }

    /// <summary>
    /// The shipped creature chasing on its own: the rider rides flat ground at 20 m/s and the creature
    /// follows it with its own movement (two ground casts every 0.1 s step), animation, tail and popup.
    /// Its leap is held off, so the frames are the steady chase.
    /// </summary>
    static void RunTheGround()
    {
        using var world = new ScoreBench.SilentWorld();
        PopupBench.OpenWorld(out var cam);
        cam.enabled = false;
        new GameObject("StatsManager").AddComponent<StatsManager>();
        new GameObject("LemurManager").AddComponent<LemurManager>();
        var ground = new GameObject("Ground") { tag = "Terrain", layer = Sandrift.Engine.Physics.LayerMask.NameToLayer("Terrain") };
        ground.AddComponent<Sandrift.Engine.Physics.EdgeCollider2D>().SetPoints(new[] { new Vector2(-100f, 0f), new Vector2(1_000_000f, 0f) });
        var rider = new GameObject("Rider").AddComponent<Player>();
        rider.enabled = false;
        rider.currentPlayerState = Player.PlayerState.boarding;
        rider.currentVelocity = new Vector3(20f, 0f, 0f);
        var creature = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/wildlife/Lemur")!);
        var lemur = creature.GetComponentInChildren<LemurStateManager>()!;
        var movement = lemur.lemurMovement!;
        lemur.transform.Position = new Vector3(-10f, 0.5f, 0f);
        movement.Reset();
        var host = new HeadlessHost(1f / 60f);
        host.Run(2);
        lemur.OnTriggerEnterEvent(rider.gameObject);
        lemur.ChangeState(LemurState.Chasing, true);
        movement.currentSpeed = 20f;
        float x = 0f;
        void Frame(int i)
        {
            x += 20f / 60f;
            movement.waitForNextJumpTimer = 1e9f;
            rider.transform.Position = new Vector3(x, 1f, 0f);
            Player.currentPosition = rider.transform.Position;
            cam.cameraBounds = new Bounds(new Vector3(x + 10f, 0f, 0f), new Vector3(40f, 24f, 0f));
            cam.cameraBoundsItems = cam.cameraBounds;
            host.Step();
        }
        for (int i = 0; i < 600; i++) Frame(i);
        BenchReport.PerOp("lemur", "frame of a creature running the ground behind the rider (two casts a step)", 20_000, Frame);
        Console.WriteLine($"lemur: state {lemur.currentState}, {movement.distanceFromPlayer:0.0} m behind at {movement.currentSpeed:0.0} m/s, y {lemur.transform.Position.Y:0.00}");
    }
}
