namespace Sandrift.Core;

public partial class GameStateManager
{
    /// <summary>The states that may follow one state. An empty list permits every state.</summary>
    [Serializable]
    public class StatePath
    {
        /// <summary>The state this entry is for (the table is indexed by it).</summary>
        public GameState state;

        public List<GameState> permittedStates = new();
    }
}
