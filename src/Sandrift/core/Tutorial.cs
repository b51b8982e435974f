namespace Sandrift.Core;

/// <summary>One tutorial (designer asset). Only what the workshop reaches so far: its kind, its primed mark and its restart.</summary>
[Serializable]
public class Tutorial
{
    public enum Type { Basic = 0, Sandboard = 1, Wingsuit = 2 }

    public Type type;
    /// <summary>Starts with the next run.</summary>
    public bool primed;
    /// <summary>Restarts asked for; the restart itself (title screen, tutorial primed) comes with the tutorials' steps.</summary>
    public int resetAndPlayCalls;

    /// <summary>Restarts the game at the title screen with this tutorial primed; until the steps exist it primes it and counts.</summary>
    public virtual void ResetAndPlay(bool ignoreCurrentBiome)
    {
        resetAndPlayCalls++;
        primed = true;
    }
}
