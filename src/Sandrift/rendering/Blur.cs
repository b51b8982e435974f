using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>
/// The camera blur behind menus, dialogs and scripted moments. Any object may hold one of ten
/// request slots; the largest requested scale drives the blur.
/// </summary>
public class Blur : ScriptBehaviour
{
    /// <summary>Number of request slots.</summary>
    public const int RequestSlots = 10;

    /// <summary>One request slot: its owner and the wanted scale 0..1; in use while the scale is above 0 and the owner exists.</summary>
    [Serializable]
    public class BlurRequest
    {
        public object? obj;
        public float scale;

        /// <summary>True while the scale is above 0 and the owner still exists.</summary>
        public bool InUse => scale > 0f && OwnerExists(obj);
    }

    /// <summary>Blur size at scale 1.</summary>
    public float maxBlurSize = 13f;
    /// <summary>A floor on the scale for development.</summary>
    public float debugScale;

    /// <summary>Pass spread at <see cref="maxBlurSize"/>; the spread follows the scale.</summary>
    public float maxSpread = 3f;

    readonly BlurRequest[] blurRequests = CreateSlots();
    Camera? cam;
    Material? across, down;

    protected override void Awake() => cam = GetComponent<Camera>();

    // The two full-screen passes exist only while some request wants blur: the rest of the time
    // the camera draws without them.
    protected override void LateUpdate()
    {
        float s = scale;
        if (!cam) return;
        if (s <= 0f)
        {
            RemovePasses();
            return;
        }
        if (across == null) (across, down) = PostEffects.AddBlur(cam!, 0f);
        float spread = maxSpread * s * maxBlurSize / 13f;
        across.SetFloat("_Spread", spread);
        down!.SetFloat("_Spread", spread);
    }

    protected override void OnDisable() => RemovePasses();

    void RemovePasses()
    {
        if (across == null || !cam) return;
        cam!.postEffects.Remove(across);
        cam.postEffects.Remove(down!);
        across = down = null;
    }

    /// <summary>The blur passes are on the camera.</summary>
    public bool isBlurring => across != null;

    /// <summary>The effective scale: the largest of <see cref="debugScale"/> and the scales of the requests in use.</summary>
    public float scale
    {
        get
        {
            float s = debugScale;
            for (int i = 0; i < blurRequests.Length; i++)
                if (blurRequests[i].InUse && blurRequests[i].scale > s) s = blurRequests[i].scale;
            return s;
        }
    }

    /// <summary>The slot owned by <paramref name="owner"/>, else the first free slot (given to it), else none with a warning.</summary>
    public BlurRequest? MakeRequest(object owner)
    {
        for (int i = 0; i < blurRequests.Length; i++)
            if (blurRequests[i].obj != null && SameOwner(blurRequests[i].obj!, owner)) return blurRequests[i];
        for (int i = 0; i < blurRequests.Length; i++)
        {
            if (blurRequests[i].InUse) continue;
            blurRequests[i].obj = owner;
            blurRequests[i].scale = 0f;
            return blurRequests[i];
        }
        Log.Warning("Too many blur scale requests, increase array size", this);
        return null;
    }

    static BlurRequest[] CreateSlots()
    {
        var slots = new BlurRequest[RequestSlots];
        for (int i = 0; i < slots.Length; i++) slots[i] = new BlurRequest();
        return slots;
    }

    static bool SameOwner(object a, object b) =>
        a is EngineObject ea && b is EngineObject eb ? ReferenceEquals(ea, eb) && ea : ReferenceEquals(a, b);

    static bool OwnerExists(object? owner) => owner is EngineObject e ? e : owner != null;
}
