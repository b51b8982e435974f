namespace Sandrift.Engine.UI;

/// <summary>
/// An on/off control: a click flips it (inside a <see cref="group"/> a click only switches on, and
/// the others of the group switch off), <see cref="activeSprite"/> shows the on state, and
/// <see cref="onChange"/> runs on every change with <see cref="current"/> set.
/// </summary>
public class UIToggle : ScriptBehaviour
{
    public static readonly List<UIToggle> list = new();
    public static UIToggle? current;

    /// <summary>Toggles sharing a non-zero group are exclusive.</summary>
    public int group;
    public UIWidget? activeSprite;
    public bool startsActive;
    /// <summary>In a group, the last one may be switched off too.</summary>
    public bool optionCanBeNone;
    public CallbackList onChange = new();

    bool state, initialised;

    public bool value
    {
        get => initialised ? state : startsActive;
        set => Set(value, true);
    }

    /// <summary>Sets the state; <paramref name="notify"/> false changes it silently.</summary>
    public void Set(bool on, bool notify)
    {
        if (!initialised)
        {
            startsActive = on;
            return;
        }
        if (state == on) return;
        state = on;
        if (activeSprite is not null) activeSprite.color = activeSprite.color with { a = on ? 1f : 0f };
        if (on && group != 0)
            for (int i = 0; i < list.Count; i++)
                if (list[i] != this && list[i].group == group && list[i].state) list[i].Set(false, notify);
        if (!notify) return;
        var previous = current;
        current = this;
        try { onChange.Invoke(); }
        finally { current = previous; }
    }

    /// <summary>The toggle of <paramref name="g"/> that is on, or none.</summary>
    public static UIToggle? GetActiveToggle(int g)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].group == g && list[i].value) return list[i];
        return null;
    }

    protected override void OnEnable() => list.Add(this);
    protected override void OnDisable() => list.Remove(this);

    protected override void Start()
    {
        initialised = true;
        state = !startsActive;
        Set(startsActive, false);
    }

    public virtual void OnClick()
    {
        if (!enabled) return;
        if (group != 0 && value && !optionCanBeNone) return;
        value = !value;
    }
}
