namespace Sandrift.Engine;

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    bool isEnabled = true;

    /// <summary>Switching it calls the enable or disable hooks when the object is active.</summary>
    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            World.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => isEnabled && !destroyed && gameObject.ActiveInHierarchy;

    internal override bool WantsEnabled => isEnabled;
}
