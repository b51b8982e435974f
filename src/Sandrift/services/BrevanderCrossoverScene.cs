using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Services;

/// <summary>
/// The scenery behind the title's crossover page. For now it only keeps the drag's progress; the
/// balloon, the sibling look of the sky, the camera pan and the background swap come with the
/// crossover scene itself.
/// </summary>
public class BrevanderCrossoverScene : Singleton<BrevanderCrossoverScene>
{
    /// <summary>The last progress the title's drag passed: 0 on the standard page, towards 1 on the crossover page.</summary>
    [NonSerialized] public float transitionValue;
    /// <summary>How many times the drag drove the scene.</summary>
    [NonSerialized] public int transitionUpdates;

    /// <summary>Drives the crossover scenery with the drag's progress <paramref name="t"/>.</summary>
    public void UpdateTransition(float t)
    {
        transitionValue = t;
        transitionUpdates++;
    }
}
