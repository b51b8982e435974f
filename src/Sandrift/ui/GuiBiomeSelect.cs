using System.Collections;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Services;
using Sandrift.Terrain;

namespace Sandrift.UI;

/// <summary>The biome screen: one card per biome a run can start in, bought with coins each time it is chosen.</summary>
public class GuiBiomeSelect : Singleton<GuiBiomeSelect>
{
    public GuiBiomeSelectModule[] modules = Array.Empty<GuiBiomeSelectModule>();

    BiomeData? shownCurrent;

    /// <summary>The biome the rider is in now, or none.</summary>
    public static BiomeData? CurrentBiome
    {
        get
        {
            var biomes = BiomeManager.Instance;
            var current = biomes ? biomes!.currentBiome : null;
            return current ? current!.biomeData : null;
        }
    }

    protected override void Awake()
    {
        base.Awake();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateModules();
        if (UICamera.currentScheme == UIControlScheme.Controller && modules.Length > 0 && modules[0] && modules[0].selectButton)
            UICamera.hoveredObject = modules[0].selectButton!.gameObject;
        PlatformServices.Audio.PostEvent("game_playerselect_enter", gameObject);
    }

    // A purchase rebuilds the world in the new biome behind the screen: the cards follow it.
    protected override void Update()
    {
        if (CurrentBiome != shownCurrent) UpdateModules();
    }

    /// <summary>Refreshes every card.</summary>
    public void UpdateModules()
    {
        shownCurrent = CurrentBiome;
        for (int i = 0; i < modules.Length; i++)
            if (modules[i]) modules[i].UpdateModule();
    }

    /// <summary>Starts the purchase dialog for <paramref name="biomeSelected"/>.</summary>
    public void SelectBiome(BiomeData biomeSelected) => StartCoroutine(PurchaseBiome(biomeSelected));

    /// <summary>Asks, then takes the coins and restarts the world in the biome; short of coins, offers a video or the workshop.</summary>
    public IEnumerator PurchaseBiome(BiomeData biome)
    {
        var dialog = DialogBox.Instance;
        if (!dialog)
        {
            Log.Warning("[GuiBiomeSelect] No dialog box: the biome cannot be bought", this);
            yield break;
        }
        var culture = LocalisationManager.currentCulture;
        dialog!.ShowDialog(DialogBox.Type.Confirm, LocalisationManager.Localise(biome.localisedName),
            LocalisationManager.Format(biome.localisedDescription, biome.coinValue.ToString("n0", culture)),
            LocalisationManager.Localise("dialog_dismiss_ok"), LocalisationManager.Localise("dialog_dismiss_cancel"), false);
        while (!dialog.dialogClicked) yield return null;
        if (!dialog.dialogResponse)
        {
            dialog.Hide();
            yield break;
        }
        var stats = StatsManager.Instance;
        var profile = stats ? stats!.statsProfile : null;
        if (profile != null && profile.coins >= biome.coinValue)
        {
            profile.coins -= biome.coinValue;
            profile.biomeLock = biome.biomeLocks;
            var biomes = BiomeManager.Instance;
            if (biomes) biomes!.ResetToBiome(biome);
            var analytics = AnalyticsManager.Instance;
            if (analytics) analytics!.SubmitBiomePurchase(biome.name);
            dialog.Hide();
            yield break;
        }
        dialog.ShowDialog(DialogBox.Type.AddCoins, LocalisationManager.Localise("shop_purchase_no_funds_title"),
            LocalisationManager.Localise("biome_select_nofunds"), LocalisationManager.Localise("dialog_dismiss_ok"), "Cancel", false);
        while (!dialog.dialogClicked) yield return null;
        if (dialog.dialogResponse)
        {
            // The offer fills the dialog with its own question and waits on it: hiding it now would
            // answer that question "no" before the player sees it.
            var shop = ShopManager.Instance;
            if (shop) shop!.StartCoroutine(shop.WatchVideoForCoinsPrompt(ShopManager.PromptContext.UserInitiated, -1, null));
            else dialog.Hide();
            yield break;
        }
        if (dialog.dialogResponseToStore)
        {
            dialog.Hide();
            var states = GameStateManager.Instance;
            if (states) states!.ChangeGameState(GameState.Store, -1f, true);
            yield break;
        }
        dialog.Hide();
    }
}
