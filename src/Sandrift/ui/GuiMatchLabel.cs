using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>Sizes its widget to a label's printed text plus padding (a backing behind a caption).</summary>
public class GuiMatchLabel : ScriptBehaviour
{
    public UIWidget? thisWidget;
    public UILabel? labelToMatch;
    /// <summary>Room around the text on each side, in UI units.</summary>
    public Vector2 padding = new(10f, 4f);
    [NonSerialized] public bool started;

    protected override void Start()
    {
        Match();
        started = true;
    }

    protected override void OnEnable()
    {
        if (started) Match();
    }

    protected override void Update()
    {
        if (!Application.IsPlaying) Match();
    }

    /// <summary>Takes the label's printed size now.</summary>
    public void Match()
    {
        if (!thisWidget) thisWidget = GetComponent<UIWidget>();
        if (!thisWidget || !labelToMatch) return;
        var size = labelToMatch!.printedSize;
        thisWidget!.SetDimensions((int)(size.X + 2f * padding.X), (int)(size.Y + 2f * padding.Y));
    }
}
