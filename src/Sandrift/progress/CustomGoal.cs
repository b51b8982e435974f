using Sandrift.Engine.Assets;

namespace Sandrift.Progress;

/// <summary>Scripted logic of a custom goal; subclasses sample the game at each evaluation.</summary>
public class CustomGoal : DataAsset
{
    public bool isComplete;
    /// <summary>0..100.</summary>
    public int percentComplete;
    /// <summary>Designer description.</summary>
    public string debugDescription = "";

    public virtual void ResetGoal()
    {
        isComplete = false;
        percentComplete = 0;
    }

    public virtual void UpdateGoal() { }
}
