using Sandrift.Engine;

namespace Sandrift.Rider;

// Sonic boom and wingsuit charge: the seams that the boost and wingsuit work fills in.
public partial class Player
{
    /// <summary>Starts the sonic boom for a boost share 0..1: it lasts along the character's sonic-boom time.</summary>
    public virtual void SonicBoom(float amount)
    {
        sonicBoomTimer = sonicBoomTime.Lerp(amount);
        sonicBoomActive = sonicBoomTimer > 0f;
    }

    /// <summary>Counts the sonic boom down; the sprite and shake come with the boost work.</summary>
    protected virtual void UpdateSonicBoom()
    {
        if (sonicBoomTimer <= 0f) return;
        sonicBoomTimer -= Time.DeltaTime;
        if (sonicBoomTimer <= 0f) sonicBoomActive = false;
    }

    /// <summary>The wingsuit's charge and warning flash; nothing until the wingsuit has its work.</summary>
    protected virtual void UpdateWingsuitCharge() { }

    /// <summary>Opens or closes the wingsuit; a seam until the wingsuit has its work.</summary>
    public virtual void ToggleWingsuit() => WingsuitToggled?.Invoke();

    /// <summary>Hears wingsuit toggles until the wingsuit has its work.</summary>
    public static System.Action? WingsuitToggled;
}
