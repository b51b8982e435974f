using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;

namespace Sandrift.Course;

/// <summary>
/// The invincibility power-up: the rider smashes what it would crash into, wears a ring pulse that
/// fades in and out with the effect, and its sonic boom stays lit in the effect's tint.
/// </summary>
public class InvincibilityEffect : TimedPowerUp
{
    /// <summary>The scene object holding the ring pulse.</summary>
    public string pulseObjectName = "InvincibilityPulse";
    /// <summary>The rider's sonic-boom tint while invincible.</summary>
    public Color sonicBoomColor = Color.White;
    [NonSerialized] public float targetFade;
    [NonSerialized] public float currentFade;
    [NonSerialized] public Player? player;
    [NonSerialized] public GameObject? pulseObject;
    [NonSerialized] public Pulse? pulse;

    public override int currentTimerLevel
    {
        get
        {
            var stats = StatsManager.Instance;
            return stats ? stats!.statsProfile.invincibilityTimerLevel : 0;
        }
        set
        {
            var stats = StatsManager.Instance;
            if (stats) stats!.statsProfile.invincibilityTimerLevel = value;
        }
    }

    protected override void FindSceneParts(bool warn)
    {
        player = Player.Instance;
        pulse = FindRing(pulseObjectName, out pulseObject, warn);
    }

    bool PulseShowing => pulseObject && pulseObject!.ActiveSelf;

    Player? Rider()
    {
        if (!player) player = Player.Instance;
        return player;
    }

    public override void StartTimer()
    {
        base.StartTimer();
        FindAgainIfMissing(pulseObject);
        // A pickup while the last ring still fades out only refills the timer.
        if (PulseShowing) return;
        var rider = Rider();
        if (rider) rider!.invincible = true;
        if (pulse) pulse!.Play();
        PostSound("gameplay_pickup_invincibility_play");
        if (rider) rider!.sonicBoomTint = sonicBoomColor;
    }

    public override void Step()
    {
        base.Step();
        if (!PulseShowing) return;
        targetFade = isActive ? 1f : 0f;
        var rider = Rider();
        if (rider && rider!.currentPlayerState == Player.PlayerState.boarding) rider.SetSonicBoom(0.5f, 0.1f);
        currentFade += (targetFade - currentFade) * MathF.Min(1f, Time.DeltaTime * 4f);
        pulse!.TrailUpdate(currentFade * 0.2f);
        pulse.ColorUpdate(currentFade);
        pulse.ParticleUpdate(currentFade * 15f);
    }

    public override void StopTimer()
    {
        if (!isActive) return;
        base.StopTimer();
        var rider = Rider();
        if (rider) rider!.invincible = false;
        PostSound("gameplay_pickup_invincibility_stop");
        if (pulse) pulse!.Stop();
        if (rider) rider!.sonicBoomTint = Color.White;
    }

    void PostSound(string name)
    {
        DebugManager.AudioLog("[InvincibilityEffect] Post event: ", name);
        PlatformServices.Audio.PostEvent(name, gameObject);
    }
}
