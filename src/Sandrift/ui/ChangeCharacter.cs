using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Rider;
using Sandrift.Services;

namespace Sandrift.UI;

/// <summary>A button outside the carousel that makes a character current.</summary>
public class ChangeCharacter : ScriptBehaviour
{
    public Character.Type newCharacter;
    public UIButton? button;

    protected override void OnEnable()
    {
        if (button) button!.isEnabled = true;
    }

    /// <summary>The toolkit's click notification.</summary>
    public void OnClick()
    {
        SetCharacter(newCharacter);
        RefreshSelectScreen();
    }

    /// <summary>Makes <paramref name="type"/> the current character (stored in the profile) and reports it.</summary>
    public static void SetCharacter(Character.Type type)
    {
        var manager = CharacterManager.Instance;
        if (manager) manager!.currentCharacter = type;
        else Log.Warning("[ChangeCharacter] No character manager: the character stays as it is");
        var analytics = AnalyticsManager.Instance;
        if (analytics) analytics!.SubmitCharacterDimension(type);
    }

    /// <summary>Refreshes the character screen's cards when that screen is showing.</summary>
    public static void RefreshSelectScreen()
    {
        var screen = GuiCharacterSelect.Instance;
        if (screen && screen!.gameObject.ActiveInHierarchy) screen.UpdateModules();
    }
}
