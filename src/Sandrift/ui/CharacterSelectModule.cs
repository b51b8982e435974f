using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Rider;

namespace Sandrift.UI;

/// <summary>One card of the character carousel: the rider's portrait and name, an info button, and the outline on the current rider's card.</summary>
public class CharacterSelectModule : ScriptBehaviour
{
    public Character.Type character;
    public UISprite? characterSprite;
    public UILabel? nameLabel;
    /// <summary>The card's info dialog: the rider's name and description.</summary>
    public ShowDialog? infoDialog;
    public ChangeCharacterButtonInScroller? changeCharacterScript;
    public UIButton? selectButton;
    public GameObject? infoButton, boxOutline;

    static readonly Color SelectColor = new(0f, 0f, 0f, 0.2f);

    protected override void OnEnable() => UpdateModule();

    /// <summary>Refreshes the card from its character's stats.</summary>
    public void UpdateModule()
    {
        var stats = StatsOf(character);
        string name = LocalisationManager.Localise(stats.localised_name);
        if (characterSprite)
        {
            characterSprite!.spriteName = stats.profileSpriteName;
            characterSprite.color = Color.White;
        }
        if (nameLabel) nameLabel!.text = name;
        if (infoDialog)
        {
            infoDialog!.title = name;
            infoDialog.message = stats.description;
        }
        if (changeCharacterScript) changeCharacterScript!.newCharacter = character;
        if (selectButton)
        {
            selectButton!.disabledColor = SelectColor;
            selectButton.defaultColor = SelectColor;
        }
        if (infoButton) infoButton!.SetActive(true);
        if (boxOutline) boxOutline!.SetActive(character == CharacterManager.CurrentType);
        if (selectButton) selectButton!.isEnabled = true;
    }

    /// <summary>A character's stats: its rig's where the character manager has one, else its file.</summary>
    public static CharacterStats StatsOf(Character.Type type)
    {
        var manager = CharacterManager.Instance;
        if (manager)
        {
            int i = (int)type;
            var rigs = manager!.characters;
            if (i >= 0 && i < rigs.Length && rigs[i] && rigs[i].characterStats != null) return rigs[i].characterStats!;
        }
        return CharacterStats.Load(type);
    }
}
