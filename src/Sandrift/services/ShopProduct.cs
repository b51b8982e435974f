using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.Services;

/// <summary>One workshop product (designer data). Its state lives in the profile under the field names it gives.</summary>
[Serializable]
public class ShopProduct
{
    public enum Type { Consumable = 0, NonConsumable = 1, LevelUp = 2 }

    public string id = "";
    /// <summary>Localisation key of the name.</summary>
    public string name = "";
    /// <summary>Localisation key of the name with its article.</summary>
    public string nameArticle = "";
    public string singular = "";
    public string plural = "";
    public string description = "";
    /// <summary>Key (or raw text) of the description while unavailable.</summary>
    public string unavailableDescription = "";
    /// <summary>Key (or raw text) of the button text while unavailable.</summary>
    public string unavailable = "";
    /// <summary>Icon shown when a level unlocks the product.</summary>
    public string iconSpriteName = "";
    /// <summary>Preview object shown in the product's module.</summary>
    public GameObject? prefab;
    public Type type = Type.NonConsumable;
    public bool requiresProduct;
    /// <summary>Index in the product list of the product needed.</summary>
    public int requiredProductInt;
    public bool requiresLevel;
    public bool hideBelowRequiredLevel;
    public int requiredLevel;
    /// <summary>Platforms where the product does not exist.</summary>
    public Platform excludeFromPlatforms;
    /// <summary>Units a consumable purchase adds.</summary>
    public int quantityToAdd = 1;
    /// <summary>Coin price; for upgrades set from <see cref="priceLevels"/> by the current level.</summary>
    public int price;
    public int[] priceLevels = Array.Empty<int>();
    /// <summary>Name of the profile field holding the level or count.</summary>
    public string statVariableName = "";
    /// <summary>Name of the profile field holding the new mark.</summary>
    public string statVariableIsNew = "";
    /// <summary>A purchase also writes a stored float setting.</summary>
    public bool setPlayerPreference;
    public string playerPreferenceToSet = "";
    public float playerPreferenceFloatValue;
    /// <summary>Run-time: the product's module on the workshop screen.</summary>
    [NonSerialized] public GameObject? activeModule;
    /// <summary>Not read.</summary>
    [NonSerialized] public Transform? itemPreviewTrans;

    static StatProfileField? Field(string fieldName) => StatProfileField.FindField(fieldName);

    static StatProfile? Profile
    {
        get
        {
            var stats = StatsManager.Instance;
            return stats ? stats!.statsProfile : null;
        }
    }

    /// <summary>The profile field of the level or count exists.</summary>
    public bool hasVariable => Field(statVariableName) != null;

    /// <summary>The level or count; a product without a profile field counts as owned (1).</summary>
    public int value
    {
        get
        {
            var f = Field(statVariableName);
            var p = Profile;
            return f == null || p == null ? 1 : f.Get(p);
        }
        set
        {
            var f = Field(statVariableName);
            var p = Profile;
            if (f != null && p != null) f.Set(p, value);
        }
    }

    /// <summary>The highest level (the field named like the level with "_Max").</summary>
    public int max
    {
        get
        {
            var f = Field(statVariableName + "_Max");
            var p = Profile;
            return f == null || p == null ? 0 : f.Get(p);
        }
        set
        {
            var f = Field(statVariableName + "_Max");
            var p = Profile;
            if (f != null && p != null) f.Set(p, value);
        }
    }

    /// <summary>The product carries its new-item mark.</summary>
    public bool isNew
    {
        get
        {
            var f = Field(statVariableIsNew);
            var p = Profile;
            return hasVariable && f != null && p != null && f.Get(p) == 1;
        }
        set
        {
            var f = Field(statVariableIsNew);
            var p = Profile;
            if (hasVariable && f != null && p != null) f.Set(p, value ? 1 : 0);
        }
    }

    public bool IsAvailable(ShopProduct[] products)
    {
        if (requiresProduct && RequiredValue(products) <= 0) return false;
        if (requiresLevel && CurrentLevel() < requiredLevel) return false;
        return (excludeFromPlatforms & PlatformManager.currentPlatform) == 0;
    }

    public bool IsHidden(ShopProduct[] products)
    {
        if (requiresProduct && RequiredValue(products) <= 0) return true;
        if (requiresLevel && hideBelowRequiredLevel && CurrentLevel() < requiredLevel) return true;
        return (excludeFromPlatforms & PlatformManager.currentPlatform) != 0;
    }

    public bool IsAvailableAndNew(ShopProduct[] products) => IsAvailable(products) && isNew;

    int RequiredValue(ShopProduct[] products) =>
        requiredProductInt >= 0 && requiredProductInt < products.Length && products[requiredProductInt] != null ? products[requiredProductInt].value : 0;

    static int CurrentLevel()
    {
        var goals = GoalManager.Instance;
        return goals ? goals!.currentLevel : 0;
    }
}
