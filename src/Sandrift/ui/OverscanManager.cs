using Sandrift.Core;

namespace Sandrift.UI;

/// <summary>The TV overscan factor of the running platform.</summary>
public class OverscanManager : Singleton<OverscanManager>
{
    /// <summary>One platform's overscan factor.</summary>
    [Serializable]
    public class PlatformOverscan
    {
        public Platform platforms = Platform.ALL;
        public float overscan = 1f;
    }

    /// <summary>The entries, first match wins (designer data).</summary>
    public PlatformOverscan[] platformOverscans = Array.Empty<PlatformOverscan>();

    /// <summary>The factor of the first entry whose mask includes the running platform, else 1.</summary>
    public float overscan
    {
        get
        {
            for (int i = 0; i < platformOverscans.Length; i++)
                if (platformOverscans[i] != null && PlatformManager.IncludesCurrentPlatform(platformOverscans[i].platforms)) return platformOverscans[i].overscan;
            return 1f;
        }
    }
}
