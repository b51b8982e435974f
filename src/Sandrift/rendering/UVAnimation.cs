using System.Numerics;

namespace Sandrift.Rendering;

/// <summary>
/// A frame animation of a quad: the lower-left UV of each frame, played forwards, or back and forth,
/// for a number of loops (−1 for ever) at a frame rate.
/// </summary>
public class UVAnimation
{
    public Vector2[] frames = Array.Empty<Vector2>();
    public int curFrame;
    public int stepDir = 1;
    public int numLoops;
    public string name = "";
    /// <summary>Loops after the first pass; −1 repeats for ever.</summary>
    public int loopCycles;
    /// <summary>Plays back and forth.</summary>
    public bool loopReverse;
    /// <summary>Frames a second.</summary>
    public float framerate;

    public void Reset()
    {
        curFrame = 0;
        stepDir = 1;
        numLoops = 0;
    }

    /// <summary>The next frame's lower-left UV; false once the animation has ended.</summary>
    public bool GetNextFrame(ref Vector2 uv)
    {
        if (frames.Length == 0) return false;
        int n = curFrame + stepDir;
        if (n >= 0 && n < frames.Length)
        {
            curFrame = n;
            uv = frames[curFrame];
            return true;
        }
        if (n >= frames.Length && stepDir > 0 && loopReverse)
        {
            stepDir = -1;
            curFrame = Math.Max(0, curFrame - 1);
            uv = frames[curFrame];
            return true;
        }
        if (numLoops + 1 > loopCycles && loopCycles != -1) return false;
        numLoops++;
        if (loopReverse)
        {
            stepDir = -stepDir;
            curFrame = Math.Clamp(curFrame + stepDir, 0, frames.Length - 1);
        }
        else curFrame = 0;
        uv = frames[curFrame];
        return true;
    }
}
