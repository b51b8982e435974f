using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>Holds the scene's ambient sounds and maps world points to screen fractions; its periodic update only counts frames.</summary>
public class AmbientManager : ScriptBehaviour
{
    public int updateFrequency = 5;
    public int updateFrequencyCount;
    public List<AmbientSound> sounds = new();
    public Camera? thisCamera;
    public float screenWidth, screenHeight;

    protected override void Update()
    {
        if (++updateFrequencyCount >= updateFrequency) updateFrequencyCount = 0;
    }

    /// <summary>The position's screen point divided by the screen size, + 1, halved, per axis.</summary>
    public Vector2 ScreenPosition(Vector3 position)
    {
        if (!thisCamera || screenWidth == 0f || screenHeight == 0f)
        {
            thisCamera = Camera.main;
            screenWidth = Screen.Width;
            screenHeight = Screen.Height;
        }
        if (!thisCamera || screenWidth == 0f || screenHeight == 0f) return new Vector2(0.5f, 0.5f);
        var p = thisCamera!.WorldToScreenPoint(position);
        return new Vector2((p.X / screenWidth + 1f) * 0.5f, (p.Y / screenHeight + 1f) * 0.5f);
    }
}
