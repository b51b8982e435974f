using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>The TV overscan factor of the running platform; the manager's own object is scaled by it.</summary>
public class OverscanManager : Singleton<OverscanManager>
{
    /// <summary>One platform's overscan factor.</summary>
    [Serializable]
    public class PlatformOverscan
    {
        public Platform platform = Platform.ALL;
        public float overscan = 1f;
    }

    /// <summary>The entries, first match wins (designer data).</summary>
    public PlatformOverscan[] platformOverscans = Array.Empty<PlatformOverscan>();
    /// <summary>Kept for the designers; the factor always comes from the entries.</summary>
    public bool overrideWithCalculateOverscan = true;
    public float calculateOverscanOffset;
    /// <summary>The factor the object was last scaled by.</summary>
    public float prevOverscan = 1f;

    /// <summary>The factor of the first entry whose mask includes the running platform, else 1.</summary>
    public float overscan
    {
        get
        {
            for (int i = 0; i < platformOverscans.Length; i++)
                if (platformOverscans[i] != null && PlatformManager.IncludesCurrentPlatform(platformOverscans[i].platform)) return platformOverscans[i].overscan;
            return 1f;
        }
    }

    protected override void Update()
    {
        float factor = overscan;
        if (factor == prevOverscan) return;
        transform.LocalScale = new Vector3(factor, factor, factor);
        prevOverscan = factor;
    }
}
