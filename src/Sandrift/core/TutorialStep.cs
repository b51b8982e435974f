using Sandrift.Progress;
using Sandrift.UI;

namespace Sandrift.Core;

/// <summary>One step of a tutorial: the goals to meet before the next step, and the popup hints it shows.</summary>
[Serializable]
public class TutorialStep : Sandrift.Engine.Assets.DataAsset
{
    /// <summary>Goals that must be complete before the tutorial moves on.</summary>
    public Goal?[] goals = Array.Empty<Goal?>();
    /// <summary>The step's popup hints, each waiting for its own condition.</summary>
    public PopupTrigger[] popupTriggers = Array.Empty<PopupTrigger>();
}
