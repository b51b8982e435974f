namespace Sandrift.Platforms;

/// <summary>Home-screen quick actions, exchanged as JSON text {"shortcuts": [...]}.</summary>
public interface IQuickActions
{
    /// <summary>Registers the list and returns the list's JSON as the platform now holds it.</summary>
    string Register(string shortcutsJson);

    /// <summary>The type of the shortcut the game was launched with, or empty.</summary>
    string LaunchAction { get; }
}
