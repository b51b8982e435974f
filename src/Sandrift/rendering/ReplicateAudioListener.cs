using Sandrift.Engine;
using Sandrift.Rider;

namespace Sandrift.Rendering;

/// <summary>Carries the middleware's listener: survives scene loads and copies the gameplay camera's listener point every frame.</summary>
public class ReplicateAudioListener : ScriptBehaviour
{
    /// <summary>The gameplay camera's listener point.</summary>
    public Transform? audioListener;
    public Transform? thisTrans;

    protected override void Awake()
    {
        thisTrans = transform;
        DontDestroyOnLoad(gameObject);
        FindListener();
    }

    protected override void Update()
    {
        if (!audioListener)
        {
            FindListener();
            if (!audioListener) return;
        }
        thisTrans!.Position = audioListener!.Position;
        thisTrans.Rotation = audioListener.Rotation;
    }

    void FindListener()
    {
        var cam = GameObject.FindWithTag("MainCamera");
        var script = cam ? cam!.GetComponent<CameraScript>() : null;
        if (script) audioListener = script!.audioListener;
    }
}
