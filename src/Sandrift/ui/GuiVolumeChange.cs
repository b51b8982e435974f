using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Rendering;

namespace Sandrift.UI;

/// <summary>A volume slider: hands its value to the audio manager's music or sound volume.</summary>
public class GuiVolumeChange : ScriptBehaviour
{
    public enum Catagory { Sounds = 0, Music = 1 }

    public Catagory category = Catagory.Sounds;

    // The slider shows the player's stored volume, so the setting reads back after a restart (the
    // audio manager itself reads it only at its start, which may come after this).
    protected override void OnEnable()
    {
        var s = GetComponent<UISlider>();
        if (s) s!.Set(category == Catagory.Music ? AudioManager.StoredMusicVolume : AudioManager.StoredSoundVolume, false);
    }

    /// <summary>The slider's change notification.</summary>
    public void OnSliderChange()
    {
        var s = UISlider.current;
        if (!s) s = GetComponent<UISlider>();
        if (s) ChangeValue(s!.value);
    }

    public void ChangeValue(float value)
    {
        var audio = AudioManager.Instance;
        if (!audio) return;
        if (category == Catagory.Music) audio!.UserMusicVolume(value);
        else audio!.UserSoundVolume(value);
    }
}
