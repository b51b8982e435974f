namespace Sandrift.Platforms;

/// <summary>Quick actions of the Android build: registering keeps nothing and no launch action arrives.</summary>
public sealed class NoQuickActions : IQuickActions
{
    /// <summary>The text of a list without records.</summary>
    public const string EmptyList = "{\"shortcuts\":[]}";

    public string Register(string shortcutsJson) => EmptyList;
    public string LaunchAction => "";
}
