using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.Progress;

/// <summary>One pooled trick text of the score messages: its kind, label, transform and object.</summary>
public class ScoreMessage : ScriptBehaviour
{
    /// <summary>How a message behaves: part of the open chain, or floating away by itself.</summary>
    public enum Type { Chain = 0, Single = 1 }

    public Type type = Type.Chain;
    [NonSerialized] public UILabel? label;
    [NonSerialized] public Transform? thisTrans;
    [NonSerialized] public GameObject? thisObj;
    /// <summary>Frees the message when its animation ends; made once with the message, so showing one makes no callback.</summary>
    [NonSerialized] public Action? completed;

    protected override void Awake() => Cache();

    /// <summary>Takes the label, transform and object of this message's own object.</summary>
    public void Cache()
    {
        label = gameObject.GetComponent<UILabel>();
        thisTrans = transform;
        thisObj = gameObject;
    }
}
