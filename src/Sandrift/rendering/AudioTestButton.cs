using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Platforms;

namespace Sandrift.Rendering;

/// <summary>Debug component: posts its event on wake-up and from its on-screen button, and holds one parameter on its object.</summary>
public class AudioTestButton : ScriptBehaviour
{
    public string audioID = "";
    public string parameterID = "";
    public float parameter;
    /// <summary>Not read.</summary>
    public float replayTime = 0.5f;
    /// <summary>Not read.</summary>
    public Core.MinMaxFloat scatter = new(-20f, 20f);
    /// <summary>The debug button's rectangle in screen pixels (origin bottom left).</summary>
    public Vector4 buttonRect = new(20f, 20f, 220f, 40f);

    protected override void Awake() => Post();

    protected override void Update()
    {
        if (parameterID.Length > 0) PlatformServices.Audio.SetParameter(parameterID, parameter, gameObject);
        if (Pressed()) Post();
    }

    /// <summary>What the debug button does: posts the event again.</summary>
    public void Post()
    {
        if (audioID.Length == 0) return;
        DebugManager.AudioLog($"[AudioTestButton] {audioID}");
        PlatformServices.Audio.PostEvent(audioID, gameObject);
    }

    bool Pressed()
    {
        ScreenDraw.Quad(null, buttonRect, new Color(0f, 0f, 0f, 0.6f));
        ScreenText.Draw(audioID, new Vector2(buttonRect.X + 8f, buttonRect.Y + buttonRect.W - 8f), 16f, Color.White);
        if (!Engine.Input.InputSystem.GetMouseButtonDown(0)) return false;
        var m = Engine.Input.InputSystem.mousePosition;
        return m.X >= buttonRect.X && m.X <= buttonRect.X + buttonRect.Z && m.Y >= buttonRect.Y && m.Y <= buttonRect.Y + buttonRect.W;
    }
}
