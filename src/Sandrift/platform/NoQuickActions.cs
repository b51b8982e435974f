namespace Sandrift.Platforms;

/// <summary>Quick actions of the Android build: registering does nothing and no launch action arrives.</summary>
public sealed class NoQuickActions : IQuickActions
{
    public void Register(string shortcutsJson) { }
    public string LaunchAction => "";
}
