using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>
/// Shows its object only on the platforms of its mask and store flavour (and not in a demo when so
/// set), decided once at wake-up. Put it on a child of a pooled template, never on the root: the
/// pool activates a root each time it lends the copy out, which would undo the decision.
/// </summary>
public class ActiveOnPlatform : ScriptBehaviour
{
    public enum AndroidBehaviour
    {
        Normal = 0,
        OnlyOnGoogle = 1,
        OnlyOnAmazon = 2,
        OnlyOnHuawei = 3,
    }

    public Platform platforms = Platform.ALL;
    /// <summary>Hidden whenever a demo manager is in the scene.</summary>
    public bool disableForDemo;
    public AndroidBehaviour ShowOnAndroidMarket;

    protected override void Awake()
    {
        bool platformOk = disableForDemo && DemoManager.Instance ? false : PlatformManager.IncludesCurrentPlatform(platforms);
        bool storeOk = ShowOnAndroidMarket switch
        {
            AndroidBehaviour.Normal => true,
            AndroidBehaviour.OnlyOnGoogle => PlatformManager.IsGoogle(),
            AndroidBehaviour.OnlyOnAmazon => PlatformManager.IsAmazon(),
            AndroidBehaviour.OnlyOnHuawei => PlatformManager.IsHuawei(),
            _ => false,
        };
        gameObject.SetActive(platformOk && storeOk);
    }
}
