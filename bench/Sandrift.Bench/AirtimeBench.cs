using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;

namespace Sandrift.Bench;

/// <summary>
/// Airtime of the jumps of seeded rides, headless, for tuning the characters' flips: a tap every
/// 1.2 s rides each seed for 60 s as each character; every flight from leaving the ground to landing
/// is counted as a ramp jump, a chasm jump, a plain jump or a crest (left the ground untapped).
/// Prints the flights' count, median and largest airtime per kind and character.
/// </summary>
public static class AirtimeBench
{
    static readonly int[] Seeds = { 5, 6, 7 };

    public static void Run()
    {
        foreach (var character in Enum.GetValues<Character.Type>())
        {
            var times = new Dictionary<string, List<float>> { ["ramp"] = new(), ["chasm"] = new(), ["jump"] = new(), ["crest"] = new() };
            foreach (int seed in Seeds) Ride(character, seed, times);
            var line = new System.Text.StringBuilder($"airtime {character}:");
            foreach (var (kind, list) in times)
            {
                list.Sort();
                string median = list.Count > 0 ? list[list.Count / 2].ToString("F2") : "-";
                string max = list.Count > 0 ? list[^1].ToString("F2") : "-";
                line.Append($" {kind} n={list.Count} median {median} s max {max} s;");
            }
            Console.WriteLine(line.ToString());
        }
    }

    static void Ride(Character.Type character, int seed, Dictionary<string, List<float>> times)
    {
        var host = HeadlessMainScene.Open(out var input, seed);
        try
        {
            host.Run(240);
            var characters = CharacterManager.Instance;
            if (characters != null) characters.currentCharacter = character;
            GameStateManager.Instance?.ChangeGameState(GameState.Gameplay);
            host.Run(180);
            input.MouseDown(input.Frame).MouseUp(input.Frame + 2);
            var player = Player.Instance!;
            var board = player.snowboard!;
            bool airborne = false, tapped = false, ramp = false, chasm = false;
            float start = 0f;
            int lastTap = -1000;
            for (int f = 0; f < 3600; f++)
            {
                if (f % 72 == 0)
                {
                    input.MouseDown(input.Frame + 1).MouseUp(input.Frame + 3);
                    lastTap = f;
                }
                bool wasRamp = board.onRamp;
                host.Step();
                var s = player.currentPlayerState;
                bool air = s == Player.PlayerState.jumping || s == Player.PlayerState.flipping;
                bool ground = s == Player.PlayerState.boarding || s == Player.PlayerState.grinding || s == Player.PlayerState.wallriding;
                if (!airborne && air)
                {
                    airborne = true;
                    start = Time.GameTime;
                    tapped = f - lastTap < 8;
                    ramp = wasRamp;
                    chasm = false;
                }
                if (airborne && (player.jumpingOverChasm || player.inChasm)) chasm = true;
                if (airborne && ground)
                {
                    airborne = false;
                    string kind = chasm ? "chasm" : ramp ? "ramp" : tapped ? "jump" : "crest";
                    times[kind].Add(Time.GameTime - start);
                }
                else if (airborne && !air) airborne = false; // crashed, rescued or gliding: not a landing
            }
        }
        finally
        {
            HeadlessMainScene.Close();
        }
    }
}
