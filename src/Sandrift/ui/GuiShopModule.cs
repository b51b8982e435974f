/*
 * Draws one workshop product and starts its purchase. The workshop screen creates the module,
 * assigns its product and preview, then calls UpdateProductInfo on each refresh. That method hides
 * the module or resets its labels, then picks one of three looks (buyable, low funds, complete),
 * which set the button, price and action texts. The looks read the product's price, so for a
 * levelled product the refresh stores the current level's price before choosing one. A click takes
 * the other path, through Purchase to the shop manager.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Services;

namespace Sandrift.UI;

/// <summary>One product's module on the workshop screen: name, description, preview, price, buy button, level bar, owned count and "new" badge.</summary>
public class GuiShopModule : ScriptBehaviour
{
    /// <summary>
    /// Assigned by the workshop screen after it instantiates the module. While it is null, a
    /// refresh only logs a warning and a purchase does nothing.
    /// </summary>
    public ShopProduct? product;
    public GameObject? thisObj;
    public Transform? thisTrans;
    /// <summary>State labels, one shown at a time.</summary>
    public GameObject? labelAvailable, labelLowFunds, labelComplete;
    /// <summary>
    /// Switched on at the start of each refresh and off again only by CompleteLook when it is given
    /// an action key.
    /// </summary>
    public GameObject[] coinSprites = Array.Empty<GameObject>();
    /// <summary>
    /// The preview copy the workshop screen places under spriteParent; not set when the product has
    /// no prefab.
    /// </summary>
    public GameObject? spriteObj;
    public Transform? spriteTrans;
    public GameObject? newBadge;
    /// <summary>The preview's picture (a sprite or a texture), tinted.</summary>
    public UIWidget? spriteWidget;
    public Color unavailableSpriteColour = new(0.35f, 0.35f, 0.35f, 1f);
    public UILabel? title, description;
    public UILabel[] price = Array.Empty<UILabel>();
    public UILabel[] action = Array.Empty<UILabel>();
    public UILabel? ownLabel;
    public UIButton? button;
    public GameObject? disabledButton;
    public Transform? spriteParent;
    /// <summary>Not read.</summary>
    public UIElement? equipButton;
    public Color activeColor = new(0f, 0f, 0f, 0.6f);
    public Color inactiveColor = new(0f, 0f, 0f, 0.25f);
    public GameObject? levelSegmentPrefab;
    public Transform? levelSegmentParent;
    /// <summary>
    /// Segments kept between refreshes, indexed by level. The array is replaced when the number of
    /// levels changes, and a slot stays null while there is no segment prefab.
    /// </summary>
    public GameObject?[] levelSegments = Array.Empty<GameObject?>();
    public int barWidth = 210, barHeight = 10;
    public Color barActive = Color.White, barInactive = new(1f, 1f, 1f, 0.3f);
    /// <summary>
    /// Taken off both sides of a segment, so each one is narrower than its share of the bar by
    /// twice this.
    /// </summary>
    public int spacing = 3;
    public int descriptionPosition = 5, descriptionPositionWithBars = -10;
    public int titlePosition = 50, titlePositionWithBars = 55;

    /// <summary>
    /// How far hover moves from activeColor towards black: 0 would leave the colour alone, 1 would
    /// give full black.
    /// </summary>
    const float HoverShade = 0.2f;
    /// <summary>
    /// Keeps the short price list warning to one per module, since UpdateProductInfo runs on every
    /// refresh.
    /// </summary>
    bool shortLevelsLogged;

    protected override void Awake()
    {
        base.Awake();
        thisObj = gameObject;
        thisTrans = transform;
    }

    /// <summary>Shows the product's current state.</summary>
    public void UpdateProductInfo()
    {
        if (product == null)
        {
            Log.Warning("[GuiShopModule] No product found", this);
            return;
        }
        var shop = ShopManager.Instance;
        // Without a shop manager the product is checked against a list holding only itself.
        var products = shop ? shop!.products : new[] { product };
        if (product.IsHidden(products))
        {
            gameObject.SetActive(false);
            return;
        }
        // Undoes the hiding above, so a product that stops being hidden comes back on the next
        // refresh.
        gameObject.SetActive(true);
        bool available = product.IsAvailable(products);
        // The name may be a localisation key or plain text; text without a matching key is shown
        // as it stands.
        SetText(title, LocalisationManager.HasKey(product.name) ? LocalisationManager.Localise(product.name) : product.name);
        SetText(description, GetProductDescription(available));
        // Everything a look may switch on goes off first, because each look only turns on its own
        // label and would otherwise leave the previous one showing.
        Show(labelAvailable, false);
        Show(labelLowFunds, false);
        Show(labelComplete, false);
        if (ownLabel) ownLabel!.gameObject.SetActive(false);
        Show(disabledButton, false);
        for (int i = 0; i < coinSprites.Length; i++) Show(coinSprites[i], true);
        // The workshop screen marks products as seen only after refreshing all modules, so the
        // badge set here stays up until the next refresh.
        Show(newBadge, available && product.isNew);

        var stats = StatsManager.Instance;
        // Without a stats manager the balance counts as 0, so anything with a price above 0 gets
        // the low funds look.
        int coins = stats ? stats!.statsProfile.coins : 0;
        if (available)
        {
            if (spriteWidget) spriteWidget!.color = Color.White;
            switch (product.type)
            {
                case ShopProduct.Type.LevelUp:
                {
                    int level = product.value, max = product.max;
                    CreateProgressBars(level, max);
                    // The price list is indexed by the level already reached: at level 2 of 5 the
                    // next upgrade costs priceLevels[2], and at level 5 the product is complete.
                    // The length check guards against a list shorter than max.
                    if (level < max && level >= 0 && level < product.priceLevels.Length)
                    {
                        // Stored on the product because the comparison below and SetPriceTexts
                        // both read it from there.
                        product.price = product.priceLevels[level];
                        string key = shop ? shop!.upgrade_button : "shop_upgrade_button";
                        if (coins < product.price) LowFundsLook(key);
                        else BuyableLook(key);
                    }
                    else
                    {
                        // Tells a missing price from a finished product: with 3 prices at level 3
                        // of 5 this warns, while level 5 of 5 passes silently.
                        if (level < max && !shortLevelsLogged)
                        {
                            shortLevelsLogged = true;
                            Log.Warning(string.Format("[GuiShopModule] '{0}' has {1} price levels for level {2} of {3}; shown as complete", product.id, product.priceLevels.Length, level, max), this);
                        }
                        CompleteLook(shop ? shop!.upgrade_complete : "shop_upgrade_complete");
                    }
                    break;
                }
                case ShopProduct.Type.NonConsumable:
                    // A value of 1 means owned here, and Purchase uses the same test to refuse a
                    // second purchase.
                    if (product.value == 1) CompleteLook(shop ? shop!.purchased : "shop_purchased");
                    else if (coins < product.price) LowFundsLook(shop ? shop!.purchase_button : "shop_purchase_button");
                    else BuyableLook(shop ? shop!.purchase_button : "shop_purchase_button");
                    break;
                case ShopProduct.Type.Consumable:
                    if (coins < product.price) LowFundsLook(shop ? shop!.purchase_button : "shop_purchase_button");
                    else BuyableLook(shop ? shop!.purchase_button : "shop_purchase_button");
                    if (ownLabel)
                    {
                        // Only consumables show a count, so the label was switched off above for
                        // the other types.
                        ownLabel!.gameObject.SetActive(true);
                        ownLabel.text = string.Format("×{0}", product.value.ToString("n0", LocalisationManager.currentCulture));
                    }
                    break;
            }
        }
        else
        {
            if (spriteWidget) spriteWidget!.color = unavailableSpriteColour;
            // The null key leaves the coin icons on and the texts untouched, so the price and the
            // unavailable text can be filled in below.
            CompleteLook(null);
            // A locked product still tells what it will cost, so its coin icon is never left without a number.
            if (product.type == ShopProduct.Type.LevelUp && product.value >= 0 && product.value < product.priceLevels.Length)
                product.price = product.priceLevels[product.value];
            SetPriceTexts();
            SetActionTexts(LocalisationManager.HasKey(product.unavailable) ? LocalisationManager.Localise(product.unavailable) : product.unavailable);
        }
        bool bars = product.type == ShopProduct.Type.LevelUp;
        if (!bars && levelSegmentParent) levelSegmentParent!.gameObject.SetActive(false);
        // Title and description move to make room for the level bar, and are set on each refresh
        // whichever type the product has.
        SetY(description, bars ? descriptionPositionWithBars : descriptionPosition);
        SetY(title, bars ? titlePositionWithBars : titlePosition);
    }

    /// <summary>The level bar: <paramref name="totalLevels"/> segments, the first <paramref name="currentLevel"/> lit.</summary>
    public void CreateProgressBars(int currentLevel, int totalLevels)
    {
        if (levelSegmentParent) levelSegmentParent!.gameObject.SetActive(true);
        if (totalLevels <= 0)
        {
            // No highest level: nothing to divide the bar into.
            for (int i = 0; i < levelSegments.Length; i++) if (levelSegments[i]) levelSegments[i]!.SetActive(false);
            return;
        }
        if (levelSegments.Length != totalLevels) levelSegments = new GameObject?[totalLevels];
        // Whole-number division: 210 over 5 levels gives 42 each, while over 4 it gives 52 and
        // leaves 2 units unused at the end. The early return above keeps the divisor from being
        // zero.
        int segmentWidth = barWidth / totalLevels;
        for (int i = 0; i < totalLevels; i++)
        {
            // Only an empty slot gets a new copy; existing segments are reused and just placed,
            // sized and coloured again.
            if (!levelSegments[i])
            {
                if (!levelSegmentPrefab) continue;
                levelSegments[i] = Instantiate(levelSegmentPrefab!, levelSegmentParent, worldPositionStays: false);
                AtlasSwitcher.UseAtlas(levelSegments[i]!, "Menu");
            }
            var segment = levelSegments[i]!;
            segment.SetActive(true);
            segment.name = "Segment " + i;
            segment.transform.LocalScale = Vector3.One;
            segment.transform.LocalRotation = Quaternion.Identity;
            // With a width of 42 the segments sit at x 0, 42, 84 and so on, relative to the bar's
            // parent.
            segment.transform.LocalPosition = new Vector3(i * segmentWidth, 0f, 0f);
            var widget = segment.GetComponent<UIWidget>();
            if (widget != null)
            {
                // With the default spacing of 3, a share of 42 gives a segment 42 - 6 = 36 wide.
                widget.SetDimensions(segmentWidth - 2 * spacing, barHeight);
                // Indexes start at 0, so level 2 lights segments 0 and 1.
                widget.color = i < currentLevel ? barActive : barInactive;
            }
        }
    }

    /// <summary>The description while available; the unavailable text (a key or raw text) otherwise.</summary>
    public string GetProductDescription(bool isAvailable)
    {
        if (product == null) return "";
        // This text is always looked up as a key, unlike the unavailable one below, which may be
        // raw text.
        if (isAvailable) return LocalisationManager.Localise(product.description);
        return LocalisationManager.HasKey(product.unavailableDescription) ? LocalisationManager.Localise(product.unavailableDescription) : product.unavailableDescription;
    }

    /// <summary>The buy button: asks the workshop to confirm when the coins suffice (else its funds check opens the video offer).</summary>
    public void Purchase()
    {
        if (product == null) return;
        // These checks repeat the refresh's tests for a complete product, so a click that arrives
        // anyway buys nothing.
        if (product.type == ShopProduct.Type.NonConsumable && product.value == 1) return;
        if (product.type == ShopProduct.Type.LevelUp && product.value >= product.max) return;
        var shop = ShopManager.Instance;
        if (!shop) return;
        // The coroutine is started on the shop manager, so it belongs to that object and not to
        // this module, which a refresh may deactivate.
        if (shop!.CanAffordPurchase(product)) shop.StartCoroutine(shop.WaitForConfirmation(product));
    }

    public void OnClick() => Purchase();

    // The button keeps its word when the coins fall short: only its colour tells it can't be bought yet.
    void LowFundsLook(string actionKey)
    {
        Show(labelLowFunds, true);
        // The button stays enabled so that a click still reaches the funds check in Purchase;
        // equal colours mean hovering changes nothing.
        SetButton(true, inactiveColor, inactiveColor);
        SetPriceTexts();
        SetActionTexts(LocalisationManager.Localise(actionKey));
    }

    void BuyableLook(string actionKey)
    {
        Show(labelAvailable, true);
        // Hover darkens the buyable colour a little rather than going to black, which reads as switched off.
        SetButton(true, activeColor, Color.Lerp(activeColor, Color.Black, HoverShade));
        SetPriceTexts();
        SetActionTexts(LocalisationManager.Localise(actionKey));
    }

    /// <summary>
    /// A null key means the product is locked, not finished: the button is switched off, but the
    /// caller supplies the price and action texts.
    /// </summary>
    void CompleteLook(string? actionKey)
    {
        Show(labelComplete, true);
        SetButton(false, inactiveColor, inactiveColor);
        Show(disabledButton, true);
        if (actionKey == null) return;
        // Owned or fully upgraded: nothing left to pay, so no coin icon and no price.
        for (int i = 0; i < coinSprites.Length; i++) Show(coinSprites[i], false);
        for (int i = 0; i < price.Length; i++) if (price[i]) price[i].text = "";
        SetActionTexts(LocalisationManager.Localise(actionKey));
    }

    void SetButton(bool enabledState, Color normal, Color hover)
    {
        if (!button) return;
        button!.isEnabled = enabledState;
        button.defaultColor = normal;
        button.hover = hover;
    }

    void SetPriceTexts()
    {
        // Needs a product, which UpdateProductInfo has checked before any look runs. The n0 format
        // groups digits by the current culture and drops decimals, so 1250 reads 1,250 in English.
        string text = "     " + product!.price.ToString("n0", LocalisationManager.currentCulture);
        for (int i = 0; i < price.Length; i++) if (price[i]) price[i].text = text;
    }

    void SetActionTexts(string text)
    {
        for (int i = 0; i < action.Length; i++) if (action[i]) action[i].text = text;
    }

    static void SetText(UILabel? label, string text)
    {
        if (label) label!.text = text;
    }

    static void Show(GameObject? obj, bool on)
    {
        if (obj) obj!.SetActive(on);
    }

    static void SetY(UILabel? label, int y)
    {
        if (!label) return;
        var p = label!.transform.LocalPosition;
        // Only the height changes; the label keeps its own x and z.
        label.transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
