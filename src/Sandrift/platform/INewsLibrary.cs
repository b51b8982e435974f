namespace Sandrift.Platforms;

/// <summary>
/// The publisher's news and cross-promotion library: static methods of its classes called by
/// name with their arguments, and four entry points where the game registers the functions the
/// library calls back (possibly from its own threads).
/// </summary>
public interface INewsLibrary
{
    /// <summary>Calls a static method that returns nothing.</summary>
    void Call(string className, string method, params object?[] args);
    /// <summary>Calls a static method and returns its answer.</summary>
    T Call<T>(string className, string method, params object?[] args);

    /// <summary>A creative is about to cover the game (argument: mute the game's audio).</summary>
    void SetNewsCreativeShowCallback(Action<bool> callback);
    /// <summary>The creative was closed (argument: the player took its action).</summary>
    void SetNewsCreativeDismissCallback(Action<bool> callback);
    /// <summary>The more-games page is about to open.</summary>
    void SetNewsMoreGamesShowCallback(Action callback);
    /// <summary>The more-games page was closed.</summary>
    void SetNewsMoreGamesDismissCallback(Action callback);
}
