using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Progress;

namespace Sandrift.Rider;

// Boost levels: each level lifts the speed floor, each gain lifts the ceiling by the size of the
// chain that earned it, and plays the boost sound, the ring pulse and the sonic boom.
public partial class MovementSnowboard
{
    /// <summary>Floor of the speed range, as a fraction of the speed limit, from level 0 to the top level.</summary>
    public MinMaxFloat passiveBoost = new(0f, 0.4f);
    /// <summary>Ceiling of the speed range, as a fraction of the speed limit, by boost strength.</summary>
    public MinMaxFloat activeBoost = new(0.4f, 1f);
    /// <summary>Size of a gain's effects by boost strength: 0.3 for the weakest, 1 for the strongest.</summary>
    public MinRangeFloat boostEffectScale = new(true, 0.3f, 0.7f);
    public MinMaxFloat boostPulseSize = new(0f, 10f);
    public MinMaxFloat boostPulseAlpha = new(1f, 0f);
    public float boostPulseTime = 0.3f;

    /// <summary>
    /// Sets the boost level (clamped to 0..<see cref="boostLevelsTotal"/>) and its speed bounds; returns
    /// the boost strength 0..1, which grows with the chain that earned the boost and the boost already held.
    /// </summary>
    public virtual float UpdateBoostValues(int newLevel, int tricksLanded)
    {
        float total = boostLevelsTotal > 0 ? boostLevelsTotal : 1f;
        float old = currentBoostLevel / total;
        currentBoostLevel = Math.Clamp(newLevel, 0, Math.Max(0, boostLevelsTotal));
        float passive = passiveBoost.Lerp(currentBoostLevel / total);
        float t = Mathx.Clamp01((tricksLanded - 1) / 9f + old * 0.5f);
        float active = activeBoost.Lerp(t);
        var limit = player != null ? player.speedLimit : CharacterManager.CurrentStats.speedLimit;
        boost.min = limit.Lerp(passive);
        boost.max = limit.Lerp(active + boostOffset);
        return t;
    }

    /// <summary>Gains <paramref name="addLevel"/> boost levels with the boost sound, ring pulse, sonic boom and a light haptic.</summary>
    public virtual void IncreaseBoostLevel(int addLevel)
    {
        Player.RaiseBoost(addLevel);
        float t = UpdateBoostValues(currentBoostLevel + addLevel, addLevel);
        float e = boostEffectScale.Lerp(t);
        var audio = PlatformServices.Audio;
        audio.SetParameter("BoostVolume", ScoreManager.ZenMode ? t * 0.5f : t, gameObject);
        audio.SetParameter("BoostPitch", t, gameObject);
        audio.PostEvent("gameplay_player_boost", gameObject);
        if (player != null)
        {
            player.Pulse(e * boostPulseSize.min, e * boostPulseSize.max, e * boostPulseAlpha.min, e * boostPulseAlpha.max, boostPulseTime);
            player.SonicBoom(t);
        }
        HapticPlugin.Play(HapticPlugin.Type.ImpactLight);
        boostTimer = boostTime.Lerp(t);
    }

    /// <summary>Loses <paramref name="removeLevel"/> boost levels, quietly.</summary>
    public void DecreaseBoostLevel(int removeLevel) => UpdateBoostValues(currentBoostLevel - removeLevel, 0);
}
