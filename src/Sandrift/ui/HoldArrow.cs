using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>An arrow that slides out by <see cref="offset"/> and fades in while held, and slides back once let go and fully out.</summary>
public class HoldArrow : ScriptBehaviour
{
    /// <summary>How far the arrow slides out, in UI units.</summary>
    public Vector2 offset = new(0f, 40f);
    /// <summary>Seconds to slide all the way out (or back).</summary>
    public float time = 0.3f;
    [NonSerialized] public bool held;
    [NonSerialized] public float progress;
    [NonSerialized] public Vector3 origin;
    /// <summary>The picture that fades in; found on its own object or below when not set.</summary>
    public UISprite? sprite;
    [NonSerialized] public UITouch? pressTouch;

    protected override void Start()
    {
        if (!sprite) sprite = GetComponentInChildren<UISprite>();
        origin = transform.LocalPosition;
        Apply();
    }

    public void OnPress(bool pressed)
    {
        if (!pressed) return;
        DebugText.Print("Arrow on\n");
        held = true;
        pressTouch = UICamera.currentTouch;
    }

    protected override void Update()
    {
        if (pressTouch != null && !pressTouch.isDown) pressTouch = null;
        if (pressTouch == null && held && progress >= 1f)
        {
            held = false;
            DebugText.Print("Arrow off\n");
        }
        float step = time > 0f ? Time.DeltaTime / time : 1f;
        progress = Math.Clamp(progress + (held ? step : -step), 0f, 1f);
        Apply();
    }

    void Apply()
    {
        float inv = 1f - progress;
        float e = 1f - inv * inv * inv;
        transform.LocalPosition = origin + new Vector3(offset.X * e, offset.Y * e, 0f);
        if (sprite) sprite!.color = sprite.color with { a = e };
    }
}
