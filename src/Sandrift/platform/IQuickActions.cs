namespace Sandrift.Platforms;

/// <summary>Home-screen quick actions, exchanged as JSON text {"shortcuts": [...]}.</summary>
public interface IQuickActions
{
    void Register(string shortcutsJson);
    /// <summary>The action the game was launched with, or empty.</summary>
    string LaunchAction { get; }
}
