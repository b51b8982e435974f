namespace Sandrift.Engine.Input;

/// <summary>The named controls of a game controller.</summary>
public enum ControllerControl
{
    /// <summary>The start / menu button.</summary>
    Command = 0,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    /// <summary>Bottom face button: jump and UI confirm.</summary>
    Action1,
    /// <summary>Right face button: wingsuit and back.</summary>
    Action2,
    Action3, Action4,
    LeftTrigger, RightTrigger, LeftBumper, RightBumper,
    LeftStickButton, RightStickButton,
    /// <summary>Number of controls (not a control).</summary>
    Count,
}
