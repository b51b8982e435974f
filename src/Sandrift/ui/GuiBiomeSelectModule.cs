using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Terrain;

namespace Sandrift.UI;

/// <summary>One biome card: locked until its goal level, marked when it is the biome now, otherwise for sale.</summary>
public class GuiBiomeSelectModule : ScriptBehaviour
{
    public BiomeData? biome;
    public UISprite? iconSprite, boxSprite;
    public UILabel? nameLabel;
    public UIButton? selectButton;
    public GameObject? infoButton, boxOutline, currentBiomeIndicator;
    public ShowDialog? infoDialog;
    public Color boxColorEnabled = new(0f, 0f, 0f, 0.3f);
    public Color boxColorSelected = new(0f, 0f, 0f, 0.3f);
    public Color boxColorDisabled = new(0f, 0f, 0f, 0.1f);
    public Color iconColorEnabled = Color.White;
    public Color iconColorDisabled = new(1f, 1f, 1f, 0.2f);

    protected override void OnEnable() => UpdateModule();

    /// <summary>The card's biome cannot be chosen yet: a goal manager runs and its level index + 1 is below the biome's unlock level.</summary>
    public static bool IsLocked(BiomeData biome)
    {
        var goals = GoalManager.Instance;
        return goals && goals!.currentLevel + 1 < biome.unlockLevel;
    }

    /// <summary>Refreshes the card.</summary>
    public void UpdateModule()
    {
        if (biome == null)
        {
            Log.Warning("[GuiBiomeSelectModule] " + name + " has no biome; the card stays as it is", this);
            return;
        }
        if (iconSprite) iconSprite!.spriteName = biome.iconSpriteName;
        if (IsLocked(biome))
        {
            SetIcon(iconColorDisabled);
            if (nameLabel) nameLabel!.text = LocalisationManager.Format("level_number", biome.unlockLevel);
            SetButton(false);
            if (currentBiomeIndicator) currentBiomeIndicator!.SetActive(false);
            SetBox(boxColorDisabled);
            return;
        }
        SetIcon(iconColorEnabled);
        if (nameLabel) nameLabel!.text = LocalisationManager.Localise(biome.localisedName);
        bool current = GuiBiomeSelect.CurrentBiome == biome;
        SetButton(!current);
        if (currentBiomeIndicator) currentBiomeIndicator!.SetActive(current);
        SetBox(current ? boxColorSelected : boxColorEnabled);
    }

    /// <summary>The select button's click: asks to buy this card's biome.</summary>
    public void Select()
    {
        var screen = GuiBiomeSelect.Instance;
        if (screen && biome != null) screen!.SelectBiome(biome);
    }

    void SetIcon(Color c)
    {
        if (iconSprite) iconSprite!.color = c;
    }

    void SetBox(Color c)
    {
        if (boxSprite) boxSprite!.color = c;
    }

    void SetButton(bool on)
    {
        if (selectButton) selectButton!.isEnabled = on;
    }
}
