using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.Wildlife;

namespace Sandrift.Services;

/// <summary>
/// One set-up of the designers' capture tool: where the camera goes, the world's clock, weather and
/// run values, the rider and the creature, the items to freeze and the touches to play back. Data
/// only: the tool's behaviour is not part of the game.
/// </summary>
public class VideoCaptureZone : ScriptBehaviour
{
    public enum CameraMode { Gameplay, Fixed, Pan, ScriptedEvents }

    /// <summary>A moment in the capture and whether it has been acted on.</summary>
    [Serializable]
    public class TimedAction
    {
        public float time;
        public bool executed;
    }

    /// <summary>A recorded input to play back.</summary>
    [Serializable]
    public class TouchEvent
    {
        public enum Type { TouchDown, TouchUp, WingsuitToggle, LoopGate }

        public Type type;
        public float time;
        public bool played;
    }

    /// <summary>One lightning bolt, as its points.</summary>
    [Serializable]
    public class LightningStrike
    {
        public List<Vector3> points = new();
    }

    /// <summary>A world object as it was when the zone was saved.</summary>
    [Serializable]
    public class SavedItem
    {
        public string name = "";
        public bool active;
        public GameObject? obj;
        public Transform? transform;
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        public Birds.State birdState;
        public Vector3 roostPosition;
        public float flyingSpeed;
        public float reactionSpeed;
        public float frameRate;
        public float flyHomeDelay;
        public float flyHomeTime;
        public Vector3 escapeDirection;
        public float currentSpeed;
        public float lemurDistanceFromPlayer;
        public bool lemurVisible;
    }

    // Camera
    public CameraMode cameraMode = CameraMode.Gameplay;
    public float cameraSpeed = 2f;
    public Vector3 fixedCameraPosition;
    public float previewFieldOfView;
    public Transform[] trackingPath = Array.Empty<Transform>();
    public float trackingScale = 1f;
    public Bounds captureBounds;

    // Capture
    public float timeScale = 1f;
    public bool disableUI = true;
    public bool disableGameOver = true;
    public bool disablePulse = true;
    public string language = "";
    public List<TimedAction> screenshotTimes = new();
    public List<TimedAction> shootingStarTimes = new();
    public List<ScriptedEventSequence> scriptedEvents = new();
    public float scriptedEventTimer;

    // Terrain
    public Vector3 terrainOrigin;
    public List<Keypoint> keypoints = new();
    public MeshFilter[] terrainMeshFilters = Array.Empty<MeshFilter>();
    public EdgeCollider2D? terrainCollider;
    public BiomeData? biome;
    public float biomeCenterOffset;

    // Clock and weather
    public float clockSpeed = 200f;
    public float startTime;
    public float[] weatherStrengths = new float[3];
    public float[] weatherTimers = new float[3];
    public int[] weatherIndices = new int[3];
    public float weatherLerpSpeed = 0.05f;
    public LightScheme? customLightScheme;
    public float customLightSchemeStrength;
    public float lunarPhase;
    public float eclipsePhase;
    public List<LightningStrike> lightningStrikes = new();

    // Run values
    public int coins;
    public int llamasSaved;
    public float metres;
    public int score;

    // Chasing creature
    public bool lemurActive;
    public bool lemurChasing;
    public int lemurLevel;

    // Rider
    public bool playerActive = true;
    public float playerStartDelay;
    public Character.Type character;
    public Player.PlayerState playerState;
    public bool playerKinematic;
    public Quaternion playerRotation = Quaternion.Identity;
    public float playerAngle;
    public float playerSpeedScale;
    public Vector2 playerVelocity;
    public Vector2 playerLocalVelocity;
    public float customSpeed;
    public int boostLevel;
    public float boostSpeed;
    public float boostTimer;
    public float scarfLengthScale = 1f;
    public float scarfWidth;
    public float glowScale = 1f;
    public Collider2D? terrainBelow;
    public Collider2D? colliderBelow;
    public bool helmet;
    public bool pickaxe;
    public Vector3 playerStartPosition;

    // Goals and items
    public int goalLevel = 61;
    public string goal1Id = "", goal2Id = "", goal3Id = "";
    public Transform? itemParent;
    public string itemPattern = "";
    public List<VideoCaptureCachable> cachedItems = new();
    public List<SavedItem> savedItems = new();

    // Playback
    public List<TouchEvent> touchEvents = new();
    public bool holding;
}
