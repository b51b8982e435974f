namespace Sandrift.Core;

/// <summary>
/// State changes for screen buttons: screen templates cannot name the live state manager (it belongs
/// to the scene), so their callbacks name this asset, which passes each call on.
/// </summary>
[Serializable]
public class GameStateActions : Sandrift.Engine.Assets.DataAsset
{
    /// <summary>Changes to the named state (a button's text argument).</summary>
    public void ChangeState(string state)
    {
        var flow = GameStateManager.Instance;
        if (flow) flow!.ChangeGameStateGeneric(state);
    }
}
