using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;

namespace Sandrift.Progress;

/// <summary>Images of the TV edition's game-service dashboard. Kept as data; nothing on this platform reads it.</summary>
public class AppleTVIcons : DataAsset
{
    /// <summary>One leaderboard's layered icon.</summary>
    [Serializable]
    public class LeaderboardIcon
    {
        public string _Name = "";
        public string _LeaderboardId = "";
        public Texture2D[] _ImageStack = Array.Empty<Texture2D>();
        public Texture2D[] _ImageStack2x = Array.Empty<Texture2D>();
    }

    public Texture2D? _GameCenterDashboard;
    public Texture2D? _GameCenterDashboard2x;
    public List<LeaderboardIcon> _LeaderboardIcons = new();
}
