using System.Globalization;

namespace Sandrift.Progress;

/// <summary>The tricks a trick goal requires: ordered steps that need their order (not adjacency) and unordered ones.</summary>
[Serializable]
public class TrickGroup
{
    /// <summary>The next ordered step wanted.</summary>
    public int currentTrickStackIndex;
    public List<TrickStack> trickStack = new();

    /// <summary>Marks the step the trick advances, if any; at most one step a trick. Out-of-turn ordered tricks change nothing.</summary>
    public bool Submit(ScoreEvent trick)
    {
        if (!TrickFoundInStack(trick)) return false;
        for (int i = 0; i < trickStack.Count; i++)
        {
            var step = trickStack[i];
            if (step.consecutive && step.index == currentTrickStackIndex && !step.complete && step.Matches(trick))
            {
                step.complete = true;
                currentTrickStackIndex++;
                return true;
            }
        }
        for (int i = 0; i < trickStack.Count; i++)
        {
            var step = trickStack[i];
            if (!step.consecutive && !step.complete && step.Matches(trick))
            {
                step.complete = true;
                return true;
            }
        }
        return false;
    }

    /// <summary>True when some step matches the trick.</summary>
    public bool TrickFoundInStack(ScoreEvent trick)
    {
        for (int i = 0; i < trickStack.Count; i++)
            if (trickStack[i].Matches(trick)) return true;
        return false;
    }

    /// <summary>Every step is complete (an empty group is).</summary>
    public bool IsComplete()
    {
        for (int i = 0; i < trickStack.Count; i++)
            if (!trickStack[i].complete) return false;
        return true;
    }

    public bool HasTricks() => trickStack != null && trickStack.Count > 0;

    /// <summary>Starts the group over.</summary>
    public void Clear()
    {
        currentTrickStackIndex = 0;
        for (int i = 0; i < trickStack.Count; i++) trickStack[i].complete = false;
    }

    /// <summary>Appends an unordered step.</summary>
    public void Add(ScoreEvent trick) => trickStack.Add(new TrickStack { trick = trick });

    /// <summary>-1 for an unordered step, else the number of ordered steps before it.</summary>
    public int GetIndex(int position)
    {
        if (position < 0 || position >= trickStack.Count || !trickStack[position].consecutive) return -1;
        int n = 0;
        for (int i = 0; i < position; i++) if (trickStack[i].consecutive) n++;
        return n;
    }

    /// <summary>Completed steps as a percentage with two decimals.</summary>
    public string GetPercentage()
    {
        if (trickStack.Count == 0) return 0f.ToString("F2", CultureInfo.InvariantCulture);
        int done = 0;
        for (int i = 0; i < trickStack.Count; i++) if (trickStack[i].complete) done++;
        return (100f * done / trickStack.Count).ToString("F2", CultureInfo.InvariantCulture);
    }
}
