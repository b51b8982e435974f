using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Wildlife;

/// <summary>The background flock launched at a point and hidden again.</summary>
public class DistanceBirds : ScriptBehaviour
{
    /// <summary>The flock's object, shown while it flies.</summary>
    public GameObject? flock;
    /// <summary>The flock has been launched and not reset.</summary>
    public bool triggered;

    /// <summary>Launches the background flock at <paramref name="position"/>.</summary>
    public void SetupBirds(Vector3 position)
    {
        var target = flock ? flock! : gameObject;
        target.transform.Position = position;
        target.SetActive(true);
        triggered = true;
    }

    /// <summary>Hides the flock and clears its trigger.</summary>
    public void Reset()
    {
        if (flock) flock!.SetActive(false);
        triggered = false;
    }
}
