using System.Collections;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>The in-run tutorial. Steps and prompts come with the tutorial; the terrain asks only these.</summary>
public class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>The tutorials (designer data); lookups take the first match.</summary>
    public Tutorial[] tutorials = Array.Empty<Tutorial>();

    /// <summary>A tutorial that inserts its own terrain is running.</summary>
    public static bool tutorialActiveInsert;

    /// <summary>Any tutorial is running; popup hints fire and chain only meanwhile.</summary>
    public static bool tutorialActiveAny;

    /// <summary>Item categories kept off the course while an inserted tutorial runs.</summary>
    public Course.ItemExcludeType[] itemTypesToExclude = Array.Empty<Course.ItemExcludeType>();
    /// <summary>Bits of <see cref="itemTypesToExclude"/>, filled by the item manager at set-up.</summary>
    public int itemExcludeMask;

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

    /// <summary>Completion of the basic, sandboard and wingsuit tutorials as the installed profile gives it.</summary>
    public bool basicComplete, sandboardComplete, wingsuitComplete;
    /// <summary>Times the tutorials were set up and the basic tutorial restarted.</summary>
    public int setupCalls, basicRestarts;

    /// <summary>Marks the three tutorials complete or not from a newly installed profile; the tutorial assets come later and read these.</summary>
    public virtual void SetTutorialsComplete(bool basic, bool sandboard, bool wingsuit)
    {
        basicComplete = basic;
        sandboardComplete = sandboard;
        wingsuitComplete = wingsuit;
    }

    /// <summary>Resets the tutorials and primes the basic one when it is not complete; the tutorial assets come later, counted until then.</summary>
    public virtual void SetupTutorials() => setupCalls++;

    /// <summary>Restarts the basic tutorial from the title screen; the tutorial assets come later, counted until then.</summary>
    public virtual void ResetAndPlayBasic(bool ignoreCurrentBiome) => basicRestarts++;

    /// <summary>The first tutorial of <paramref name="type"/>; none (logged) when the list has none.</summary>
    public Tutorial? GetTutorialByType(Tutorial.Type type)
    {
        for (int i = 0; i < tutorials.Length; i++)
            if (tutorials[i] != null && tutorials[i].type == type) return tutorials[i];
        Log.Error(string.Format("[TutorialManager] Selected tutorial does not exist {0}", type), this);
        return null;
    }

    /// <summary>Routine started after the sandboard was bought: once the dialog is answered, restarts the sandboard tutorial.</summary>
    public IEnumerator PresentSandboardDialog()
    {
        while (true)
        {
            var dialog = UI.DialogBox.Instance;
            if (dialog && dialog!.dialogClicked)
            {
                GetTutorialByType(Tutorial.Type.Sandboard)?.ResetAndPlay(false);
                yield break;
            }
            yield return null;
        }
    }
}
