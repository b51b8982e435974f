using Sandrift.Engine;
using Sandrift.Engine.Assets;

namespace Sandrift.Core;

/// <summary>
/// The designer's permitted-transition table (assets/settings/game-state-transitions.json): one
/// entry per state, listing the states that may follow it.
/// </summary>
public class GameStateTransitions : DataAsset
{
    public const string AssetPath = "settings/game-state-transitions";
    const string FileName = "assets/settings/game-state-transitions.json";

    /// <summary>The entries as written, in any order.</summary>
    public GameStateManager.StatePath[] paths = Array.Empty<GameStateManager.StatePath>();

    /// <summary>
    /// The table indexed by state value, one entry for every state. A state the file leaves out gets
    /// an empty entry (which permits every change, so the game never locks up), with an error line.
    /// </summary>
    public GameStateManager.StatePath[] BuildTable()
    {
        int count = Enum.GetValues<GameState>().Length;
        var table = new GameStateManager.StatePath?[count];
        for (int i = 0; i < paths.Length; i++)
        {
            var path = paths[i];
            if (path == null) continue;
            int index = (int)path.state;
            if (index < 0 || index >= count)
            {
                Log.Error($"[GameStateManager] {FileName} paths[{i}].state: expected a game state, got {index}");
                continue;
            }
            if (table[index] != null)
            {
                Log.Error($"[GameStateManager] {FileName} paths[{i}].state: {path.state} is listed twice; the first entry holds");
                continue;
            }
            path.permittedStates ??= new List<GameState>();
            table[index] = path;
        }
        var result = new GameStateManager.StatePath[count];
        for (int i = 0; i < count; i++)
        {
            if (table[i] == null)
                Log.Error($"[GameStateManager] {FileName} paths: no entry for {(GameState)i}; every change from it is permitted");
            result[i] = table[i] ?? new GameStateManager.StatePath { state = (GameState)i };
        }
        return result;
    }
}
