using System.Numerics;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Tests.Core;

namespace Sandrift.Engine.Tests.Assets;

public enum Mode { Idle, Ride, Fly }

[Flags]
public enum Surface { None = 0, Sand = 1, Rail = 2, Water = 4 }

[Serializable]
public class Stage
{
    public string label = "";
    public float speed = 1f;
    public List<int> steps = new();
}

public class FastStage : Stage
{
    public float boost = 2f;
}

public struct Range2
{
    public float min, max;
}

/// <summary>A data asset with one field of every kind the asset files know.</summary>
public class Tuning : DataAsset
{
    public bool flag;
    public int count;
    public long big;
    public byte small;
    public float speed;
    public double precise;
    public char letter;
    public string title = "";
    public Mode mode;
    public Surface surfaces;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Stage stage = new();
    public Stage? variant;
    public Range2 range;
    public int[] items = Array.Empty<int>();
    public List<Stage> stages = new();
    public Mode[] modes = Array.Empty<Mode>();
    public List<Vector3> points = new();
    public Tuning? other;
    [SerializeField] float hidden;
    [HideInInspector] public int tucked;
    [NonSerialized] public int transient = 5;
    public Action? callback;

    public float Hidden { get => hidden; set => hidden = value; }
}

/// <summary>A data asset that names another, for shared-instance and cycle tests.</summary>
public class Biome : DataAsset
{
    public float weight = 1f;
    public Biome? next;
}

/// <summary>A struct record that names an object, so copies and references must reach inside a box.</summary>
public struct Link
{
    public GameObject? target;
    public int weight;
}

/// <summary>A scripted component with saved fields of the kinds copies must treat differently.</summary>
public class Holder : Recorder
{
    public int value;
    public Stage stage = new();
    public List<Stage> stages = new();
    public int[] numbers = Array.Empty<int>();
    public GameObject? target;
    public Holder? peer;
    public Transform? anchor;
    public GameObject? prefab;
    public Biome? biome;
    public List<Holder> peers = new();
    public Link link;
    public CallbackList onHit = new();
    [SerializeField] int secret;
    public int runtimeOnly;

    public int Secret { get => secret; set => secret = value; }
}

/// <summary>A second component type for ordering and lookup.</summary>
public class Marker : Recorder
{
    public string note = "";
    public Sandrift.Engine.Physics.LayerMask mask;
}
