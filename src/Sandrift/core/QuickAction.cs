namespace Sandrift.Core;

/// <summary>The home-screen shortcut the application was launched or brought back with, as the platform reports it.</summary>
public sealed class QuickAction
{
    /// <summary>The shortcut's type (compared only with the game's own constants).</summary>
    public string type = "";
    /// <summary>The application was resumed rather than started.</summary>
    public bool isAwakeFromBackground;

    public QuickAction() { }

    public QuickAction(string type, bool isAwakeFromBackground)
    {
        this.type = type ?? "";
        this.isAwakeFromBackground = isAwakeFromBackground;
    }

    /// <summary>The text form for logs.</summary>
    public override string ToString() =>
        "  Type: " + type + " (length: " + type.Length + ")\n  isAwakeFromBackground: " + isAwakeFromBackground;
}
