using Sandrift.Rider;

namespace Sandrift.Desktop.Measure;

/// <summary>
/// Tells the moment the camera has settled on a chasm the rider fell into (the framing that looks
/// down into the pit), for a screenshot of it.
/// </summary>
internal sealed class ChasmWatch
{
    /// <summary>Frames to wait once the framing is complete, so the slow motion and easing have settled.</summary>
    const int SettleFrames = 30;
    int framed;

    /// <summary>Call once a frame; true on the frame to take the picture.</summary>
    public bool Ready()
    {
        var cam = CameraScript.Instance;
        var player = Player.Instance;
        bool framing = cam != null && player != null && player.inChasm && !cam.trackingPlayer && cam.trackingScale >= 1f;
        framed = framing ? framed + 1 : 0;
        return framed == SettleFrames;
    }
}
