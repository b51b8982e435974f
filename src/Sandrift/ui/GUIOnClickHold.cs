using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>A tap-and-hold button: a release within <see cref="holdDelay"/> clicks, a longer hold runs <see cref="onHold"/> every physics step.</summary>
public class GUIOnClickHold : ScriptBehaviour
{
    /// <summary>Seconds a press must last before it counts as a hold.</summary>
    public float holdDelay = 0.5f;
    public CallbackList onClick = new();
    public CallbackList onHold = new();
    [NonSerialized] public float pressTime;
    [NonSerialized] public bool isPressed;

    public void OnPress(bool pressed)
    {
        isPressed = pressed;
        if (pressed)
        {
            pressTime = holdDelay;
            return;
        }
        if (pressTime > 0f) onClick.Invoke();
    }

    protected override void FixedUpdate()
    {
        pressTime -= Time.DeltaTime;
        if (pressTime <= 0f && isPressed) onHold.Invoke();
    }
}
