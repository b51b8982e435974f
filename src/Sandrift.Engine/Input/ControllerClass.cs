namespace Sandrift.Engine.Input;

/// <summary>What kind of controller a device is.</summary>
public enum ControllerClass
{
    Gamepad = 0,
    /// <summary>A media remote with few buttons.</summary>
    Remote = 1,
    Unknown = 2,
}
