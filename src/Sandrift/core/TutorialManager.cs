using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>The in-run tutorial. Steps and prompts come with the tutorial; the terrain asks only these.</summary>
public class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>A tutorial that inserts its own terrain is running.</summary>
    public static bool tutorialActiveInsert;

    /// <summary>Lets the inserting tutorial advance; called by the terrain each frame while it runs.</summary>
    public virtual void TutorialUpdate() { }
}
