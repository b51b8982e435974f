using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Rider;
using Sandrift.Terrain;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Terrain;

/// <summary>A terrain manager with given zones, and the neighbours its extension reads: a mesh builder and a camera that follow a rider stand-in.</summary>
public sealed class TerrainFixture : IDisposable
{
    public readonly TerrainManager manager;
    public readonly MeshGenerator mesh;
    public readonly CameraScript camera;
    public readonly GameObject rider;
    public readonly LogCapture log;

    public TerrainFixture(params TerrainZone[] zones) : this(zones, m => { }) { }

    /// <param name="beforeManager">Adds components to the manager's object ahead of the manager, so they wake first.</param>
    public TerrainFixture(TerrainZone[] zones, Action<TerrainManager> configure, Action<GameObject>? beforeManager = null)
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        log = Log.Capture();
        GameStateManager.currentGameState = GameState.TitleScreen;
        mesh = new GameObject("Mesh").AddComponent<MeshGenerator>();
        var cameraObject = new GameObject("Camera");
        cameraObject.transform.Position = new Vector3(10f, 0f, -60f);
        camera = cameraObject.AddComponent<CameraScript>();
        rider = new GameObject("Rider");
        rider.AddComponent<Player>();
        var holder = new GameObject("TerrainManager");
        holder.SetActive(false);
        beforeManager?.Invoke(holder);
        manager = holder.AddComponent<TerrainManager>();
        manager.keypointOrigin = new Vector2(0f, 100f);
        manager.terrainZones = zones;
        manager.sequenceSpacing = new MinRangeFloat(false, 100f, 0f);
        configure(manager);
        holder.SetActive(true);
        Loop.Frame(0.02f); // starts: the title hills are laid
    }

    public static KeypointGenerator Window => TerrainManager.keypoints!;

    public static TerrainZone Zone(bool loop, params HillType[] hills) =>
        new() { name = "Zone", loopHills = loop, hillTypes = hills };

    public static HillType Hill(string name, float width, float height, HillShape shape = HillShape.SineInOut, float widthRange = 0f) =>
        new() { name = name, size = new MinRangeVector2(widthRange > 0f, new Vector2(width, height), new Vector2(widthRange, 0f)), shape = shape };

    /// <summary>Moves the rider and the camera to x and runs one frame of play.</summary>
    public void RideTo(float x)
    {
        GameStateManager.currentGameState = GameState.Gameplay;
        rider.transform.Position = new Vector3(x, 0f, 0f);
        camera.transform.Position = new Vector3(x + 10f, 0f, -60f);
        // The camera eases to its tracking target every frame: the target carries it along.
        camera.trackingTrans!.Position = camera.transform.Position;
        Loop.Frame(0.02f);
    }

    public void Dispose()
    {
        log.Dispose();
        Loop.ResetWorld();
        GameStateManager.currentGameState = GameState.None;
    }
}
