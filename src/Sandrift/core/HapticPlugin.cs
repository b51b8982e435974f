using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Platforms;

namespace Sandrift.Core;

/// <summary>
/// The bridge to the device's haptic feedback. Gameplay and the UI ask for a short vibration of a
/// kind; the stored setting "Settings.Haptics" (the settings page's switch) may turn it off, and
/// the device service (<see cref="PlatformServices.Haptics"/>) produces it where it can.
/// </summary>
public static class HapticPlugin
{
    /// <summary>The kinds of feedback. UI taps use <see cref="Selection"/>, rider impacts the impacts, dialogs the notifications.</summary>
    public enum Type
    {
        None = 0,
        NotificationError = 1,
        NotificationSuccess = 2,
        NotificationWarning = 3,
        Selection = 4,
        ImpactLight = 5,
        ImpactMedium = 6,
        ImpactHeavy = 7,
    }

    /// <summary>The stored setting that switches feedback; missing or 1 means on.</summary>
    public const string SettingKey = "Settings.Haptics";

    static bool unavailableLogged;

    // A cleared world (tests) is a new process: the missing device is reported again.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetWithTheWorld() => Sandrift.Engine.Engine.WorldReset += () => unavailableLogged = false;
#pragma warning restore CA2255

    /// <summary>Whether the device can produce feedback (false on the Android build and on this desktop).</summary>
    public static bool IsHapticAvailable() => PlatformServices.Haptics.IsAvailable;

    /// <summary>Wakes the device's feedback engine ahead of use.</summary>
    public static void Prepare() => PlatformServices.Haptics.Prepare();

    /// <summary>Whether the stored setting allows feedback: missing or 1.</summary>
    public static bool Enabled => !Prefs.HasKey(SettingKey) || Prefs.GetInt(SettingKey, 1) == 1;

    /// <summary>Asks for one feedback of <paramref name="type"/>; nothing while the setting is off or for <see cref="Type.None"/>.</summary>
    public static void Play(Type type)
    {
        if (type == Type.None || !Enabled) return;
        var haptics = PlatformServices.Haptics;
        if (!haptics.IsAvailable && !unavailableLogged)
        {
            unavailableLogged = true;
            Log.Info("[HapticPlugin] No haptic feedback on this device; requests are ignored");
        }
        haptics.Play(type);
    }
}
