using Sandrift.Engine;

namespace Sandrift.Progress;

/// <summary>
/// Title scenery that marks a finished game: a flag stands in place of a bird once every goal
/// level is done.
/// </summary>
public class GoalFlag : ScriptBehaviour
{
    /// <summary>Shown once every level is done.</summary>
    public GameObject? goalFlag;
    /// <summary>Shown while levels remain.</summary>
    public GameObject? hideBird;

    /// <summary>Swaps the two objects by whether any goal level remains.</summary>
    public void UpdateFlag()
    {
        var manager = GoalManager.Instance;
        bool allDone = manager && manager!.goalsComplete;
        if (goalFlag) goalFlag!.SetActive(allDone);
        if (hideBird) hideBird!.SetActive(!allDone);
    }
}
