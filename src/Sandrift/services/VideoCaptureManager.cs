using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Services;

/// <summary>
/// Settings of the designers' capture tool (zones to record, scouting ahead, output sizes). The
/// tool's behaviour is not part of the game: this carries its data only.
/// </summary>
public class VideoCaptureManager : Singleton<VideoCaptureManager>
{
    /// <summary>What the tool is doing.</summary>
    public enum Mode { None, Scouting, PlayingBack, Recording }

    /// <summary>The encoding of one output.</summary>
    public enum Codec { Proxy, LT, Normal, HQ, FourFour, Gif }

    /// <summary>One output size of a capture.</summary>
    [Serializable]
    public class CaptureResolution
    {
        public string name = "";
        public Vector2 size;
        public bool enabled;
        public Codec codec = Codec.Normal;
    }

    /// <summary>Metres between automatically saved zones.</summary>
    public float zoneSaveInterval = 50f;
    /// <summary>Width of the terrain mesh built while scouting.</summary>
    public float scoutModeMeshWidth = 100f;
    /// <summary>How far ahead of the rider scouting looks.</summary>
    public float scoutModeLookAheadOffset = 100f;
    /// <summary>Scout zones kept behind the rider.</summary>
    public int scoutZoneBuffer = 5;
    /// <summary>Frames over which an animated picture fades into its loop.</summary>
    public int gifFadeFrames = 10;
    /// <summary>The output folder's parent.</summary>
    public string parentFolder = "LowRes";

    public bool saveCurrentZone;
    public bool beginQueue;
    public bool generateBatchFiles;
    public bool addChildrenToQueue;
    public bool takeScreenshots;
    public bool pauseAndResumeTime;
    public bool scoutMode;
    public bool recordQueue;
    public bool disableUI;
    public List<VideoCaptureZone> zoneQueue = new();
    public int frameRate = 60;
    public int sizeMultiplier = 1;
    public int antiAliasing = 1;
    public CaptureResolution[] captureResolutions = Array.Empty<CaptureResolution>();
    public Vector3 cameraHomePosition;
    public float cameraHomeFieldOfView;
    public GameObject[] objectsDisabledDuringCapture = Array.Empty<GameObject>();
    public GameObject[] shootingStarObjects = Array.Empty<GameObject>();
    public GameObject? zoneTemplate;
    public string[] gizmoNames = Array.Empty<string>();
    public Color[] gizmoColors = Array.Empty<Color>();

    [NonSerialized] public Mode mode;
    [NonSerialized] public VideoCaptureZone? activeZone;
    [NonSerialized] public TimeRequest? timeRequest;
    [NonSerialized] public Vector3 lastSavedPosition;
    [NonSerialized] public List<VideoCaptureZone> bufferedZones = new();
    [NonSerialized] public int bufferIndex;

    /// <summary>An active zone is playing back its recorded touches.</summary>
    public bool isPlayingBack() => activeZone && mode == Mode.PlayingBack && activeZone!.touchEvents.Count > 0;
}
