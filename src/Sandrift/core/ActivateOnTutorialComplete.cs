using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>Once the basic tutorial is complete, keeps its objects active and its components enabled (nothing is ever switched off).</summary>
public class ActivateOnTutorialComplete : ScriptBehaviour
{
    public GameObject?[] objects = Array.Empty<GameObject?>();
    public Behaviour?[] components = Array.Empty<Behaviour?>();

    protected override void Update()
    {
        var manager = TutorialManager.Instance;
        if (!manager || !manager!.TutorialComplete(Tutorial.Type.Basic)) return;
        for (int i = 0; i < objects.Length; i++) if (objects[i]) objects[i]!.SetActive(true);
        for (int i = 0; i < components.Length; i++) if (components[i]) components[i]!.enabled = true;
    }
}
