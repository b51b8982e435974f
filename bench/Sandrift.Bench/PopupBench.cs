using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Platforms;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.UI;

namespace Sandrift.Bench;

/// <summary>
/// Eight open popups from the shipped template, each following an object that sweeps across and
/// out of the view (the box slides, the arrow turns and shrinks, the popup fades): time and bytes
/// per frame of the engine loop. Meant to allocate nothing once warm.
/// </summary>
public static class PopupBench
{
    /// <summary>A fresh world in a run: time and GUI managers, the main camera, a terrain manager and the shipped popup manager.</summary>
    internal static PopupNotificationManager OpenWorld(out CameraScript cam)
    {
        Engine.Engine.ResetWorld();
        Screen.Width = 1280;
        Screen.Height = 720;
        new GameObject("TimeManager").AddComponent<TimeManager>();
        new GameObject("GUIManager").AddComponent<GUIManager>();
        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        camObj.transform.Position = new Vector3(0f, 0f, -30f);
        cam = camObj.AddComponent<CameraScript>();
        new GameObject("TerrainManager").AddComponent<TerrainManager>()._meshWidth = 20f;
        var manager = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/managers/PopupNotificationManager")!).GetComponent<PopupNotificationManager>()!;
        GameStateManager.currentGameState = GameState.Gameplay;
        return manager;
    }

    public static void Run()
    {
        using var world = new ScoreBench.SilentWorld();
        var manager = OpenWorld(out var cam);
        var host = new HeadlessHost(1f / 60f);
        host.Run(2);

        const int count = 8;
        var targets = new Transform[count];
        for (int k = 0; k < count; k++)
        {
            targets[k] = new GameObject("Target " + k).transform;
            manager.SpawnPopup(new PopupNotification.Settings
            {
                message = "Jump the gap!", dismissText = "popup_tap_to_continue", anchorType = PopupNotification.AnchorType.AnchorToObject,
                followObject = targets[k], anchorEdge = (PopupNotification.AnchorEdge)(k % 4), distanceFromObject = 10f,
            }, false)!.disableIfHidden = false;
        }
        float reach = cam.cameraBounds.extents.X + 15f;
        BenchReport.PerOp("popups", "frame with eight popups following moving objects", 20_000, i =>
        {
            for (int k = 0; k < count; k++)
                targets[k].Position = new Vector3(reach * MathF.Sin(i * 0.01f + k), 10f * MathF.Cos(i * 0.013f + k), 0f);
            host.Step();
        });
    }
}
