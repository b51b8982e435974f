namespace Sandrift.Engine.UI;

/// <summary>Gives the label on its object the text of <see cref="key"/> in the current language, again whenever the language changes.</summary>
public class UILocalize : ScriptBehaviour
{
    public static readonly List<UILocalize> list = new();

    public string key = "";

    /// <summary>Writes the label's text (subclasses format it).</summary>
    public virtual string value
    {
        set
        {
            var label = gameObject.GetComponent<UILabel>();
            if (label is not null) label.text = value;
        }
    }

    protected override void OnEnable()
    {
        list.Add(this);
        OnLocalize();
    }

    // A key written after the object was enabled (a copy set up in code) is shown from the first frame on.
    protected override void Start() => OnLocalize();

    protected override void OnDisable() => list.Remove(this);

    public virtual void OnLocalize()
    {
        if (!string.IsNullOrEmpty(key)) value = Localization.Get(key);
    }
}
