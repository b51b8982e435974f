using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>The in-run tutorial. Steps and prompts come with the tutorial; the terrain asks only these.</summary>
public class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>A tutorial that inserts its own terrain is running.</summary>
    public static bool tutorialActiveInsert;

    /// <summary>Lets the inserting tutorial advance; called by the terrain each frame while it runs.</summary>
    public virtual void TutorialUpdate() { }

    /// <summary>A tutorial that inserts its own terrain is primed to start with the next run.</summary>
    public static bool tutorialPrimedInsert;

    /// <summary>Any tutorial is primed to start with the next run.</summary>
    public static bool tutorialPrimedAny;

    /// <summary>Starts the first primed tutorial; the run start calls it.</summary>
    public virtual void StartPrimedTutorial() { }

    /// <summary>With false ends the active tutorial (which returns to the title); with true offers to restart <paramref name="tutorial"/>.</summary>
    public virtual void MasterTutorialStateChange(bool makeActive, object? tutorial) { }

    /// <summary>The rider's teleport flight ended while an inserted tutorial runs.</summary>
    public virtual void TeleportComplete() { }
}
