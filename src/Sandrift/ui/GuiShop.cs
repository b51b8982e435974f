using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Services;

namespace Sandrift.UI;

/// <summary>The workshop screen: one module per product on a scrolling grid, refreshed whenever it opens, a purchase completes or coins arrive.</summary>
public class GuiShop : Singleton<GuiShop>
{
    /// <summary>Template of one product's module.</summary>
    public GameObject? productModulePrefab;
    public GuiShopModule[] productModules = Array.Empty<GuiShopModule>();
    /// <summary>Parent of the modules.</summary>
    public Transform? productGrid;
    /// <summary>Not read.</summary>
    public GameObject? productPanel;
    public UIScrollView? productScrollView;
    /// <summary>Lays the modules out.</summary>
    public UIGrid? grid;
    public bool modulesCreated;
    /// <summary>The player's coin balance beside the title, refreshed with the modules (the only times coins change here).</summary>
    public UILabel? coinsLabel;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!modulesCreated) CreateProductModules();
        UpdateProductModules();
        ResetScroll();
        if (UICamera.currentScheme == UIControlScheme.Controller && productModules.Length > 0 && productModules[0] != null && productModules[0].button)
            UICamera.hoveredObject = productModules[0].button!.gameObject;
    }

    /// <summary>Builds one module per product of the workshop, in list order.</summary>
    public void CreateProductModules()
    {
        for (int i = 0; i < productModules.Length; i++)
            if (productModules[i] != null) Destroy(productModules[i].gameObject);
        var shop = ShopManager.Instance;
        var products = shop ? shop!.products : Array.Empty<ShopProduct>();
        var modules = new List<GuiShopModule>(products.Length);
        for (int i = 0; i < products.Length; i++)
        {
            var product = products[i];
            if (product == null) continue;
            if (product.activeModule) Destroy(product.activeModule!);
            if ((product.excludeFromPlatforms & PlatformManager.currentPlatform) != 0) continue;
            if (!product.hasVariable)
                Log.Warning(string.Format("[GuiShop] Variable '{0}' not found for shop item '{1}'", product.statVariableName, product.name), this);
            if (!productModulePrefab) continue;
            var obj = Instantiate(productModulePrefab!, productGrid, worldPositionStays: false);
            obj.name = i + " " + product.id;
            obj.transform.LocalPosition = Vector3.Zero;
            obj.transform.LocalRotation = Quaternion.Identity;
            obj.transform.LocalScale = Vector3.One;
            var module = obj.GetComponent<GuiShopModule>();
            if (module == null)
            {
                Log.Error("[GuiShop] The module template has no GuiShopModule", this);
                Destroy(obj);
                continue;
            }
            module.product = product;
            product.activeModule = obj;
            if (product.prefab && module.spriteParent)
            {
                var preview = Instantiate(product.prefab!, module.spriteParent, worldPositionStays: false);
                preview.name = "Sprite";
                preview.transform.LocalPosition = Vector3.Zero;
                preview.transform.LocalRotation = Quaternion.Identity;
                preview.transform.LocalScale = Vector3.One;
                module.spriteObj = preview;
                module.spriteTrans = preview.transform;
                module.spriteWidget = preview.GetComponentInChildren<UIWidget>();
            }
            modules.Add(module);
            if (grid) grid!.Reposition();
        }
        productModules = modules.ToArray();
        // Modules made at run time take the menu sprites and the label fonts the spawned screens got.
        if (productGrid)
        {
            AtlasSwitcher.UseAtlas(productGrid!.gameObject, "Menu");
            LocalisationManager.PrepareLabels(productGrid.gameObject);
        }
        modulesCreated = true;
    }

    /// <summary>Refreshes every module, lays the grid out and clears the new marks, so a badge is seen once.</summary>
    public void UpdateProductModules()
    {
        for (int i = 0; i < productModules.Length; i++)
            if (productModules[i] != null) productModules[i].UpdateProductInfo();
        if (grid) grid!.Reposition();
        var stats = StatsManager.Instance;
        if (coinsLabel) coinsLabel!.SetNumber(stats ? stats!.statsProfile.coins : 0, LocalisationManager.currentCulture);
        var shop = ShopManager.Instance;
        if (shop) shop!.MarkProductsAsSeen();
    }

    public void ResetScroll()
    {
        if (productScrollView) productScrollView!.ResetPosition();
    }
}
