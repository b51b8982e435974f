namespace Sandrift.Platforms;

/// <summary>How the local mediation stand-in answers a show (and its loads).</summary>
public enum LocalAdOutcome
{
    /// <summary>Displayed, rewarded, closed.</summary>
    Completed = 0,
    /// <summary>Displayed, then closed without a reward.</summary>
    ClosedEarly = 1,
    /// <summary>Every load fails; a show, with nothing to play, fails to display.</summary>
    LoadFails = 2,
    /// <summary>Loads succeed; a show fails to display.</summary>
    FailsToDisplay = 3,
    /// <summary>Neither a load nor a show is ever answered.</summary>
    NoAnswer = 4,
}
