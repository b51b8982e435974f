using System.Diagnostics;
using System.Reflection;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Rider;

namespace Sandrift.Bench;

/// <summary>
/// One late frame of the rider in the real main scene, headless: the character manager, the sprite
/// parts of the six rigs, the scarf, its ribbon and the rider sheet's upload, in their frame order.
/// The rider is nudged before each pass so every part, joint and vertex really moves. Prints the time
/// and the bytes allocated per pass.
/// </summary>
public static class RiderLateBench
{
    const int Passes = 2000;

    public static void Run()
    {
        var host = HeadlessMainScene.Open(out var input);
        try
        {
            host.Run(240);
            var states = GameStateManager.Instance;
            states?.ChangeGameState(GameState.Gameplay);
            host.Run(120);
            var player = Player.Instance;
            var characters = CharacterManager.Instance;
            var sprites = PlayerSprites.Instance;
            var sheet = SpriteManager.Instance?.GetSheet(0);
            var scarf = characters != null ? characters.scarfScript : null;
            var ribbon = scarf != null ? scarf.lineRenderer : null;
            if (player == null || characters == null || sprites == null || sheet == null || scarf == null || ribbon == null)
            {
                Console.WriteLine("rider-late: the main scene lacks the rider's parts; nothing measured");
                return;
            }
            var steps = new[] { Late(characters), Late(sprites), Late(scarf), Late(ribbon), Late(sheet) };
            var t = player.transform;
            void Pass()
            {
                var p = t.Position;
                p.X += 0.01f;
                t.Position = p;
                for (int s = 0; s < steps.Length; s++) steps[s]();
            }
            for (int i = 0; i < 200; i++) Pass();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Passes; i++) Pass();
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"rider-late: {watch.Elapsed.TotalMilliseconds * 1000.0 / Passes:F1} µs and {bytes / (double)Passes:F1} bytes a late frame of the rider ({sprites.sprites.Count} sprite parts, {sheet.Count} quads on its sheet, {scarf.numberOfJoints} scarf joints)");
        }
        finally
        {
            HeadlessMainScene.Close();
        }
    }

    static Action Late(object component)
    {
        var m = component.GetType().GetMethod("LateUpdate", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!;
        return (Action)Delegate.CreateDelegate(typeof(Action), component, m);
    }
}
