using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Input;
using Sandrift.Engine.Rendering;

namespace Sandrift.UI;

/// <summary>
/// The title screen's start: the game's name over the title scene and a prompt; a tap, a click,
/// Space, Enter or the controller's first action button starts the run. The pages, buttons and
/// idle fades of the full title screen come with the menus.
/// </summary>
public class GuiTitleScreen : Singleton<GuiTitleScreen>
{
    public string title = "SANDRIFT";
    public string prompt = "Tap, click or press Space to ride";
    /// <summary>Title height as a fraction of the screen height.</summary>
    public float titleSize = 0.13f;
    public float promptSize = 0.04f;
    public Color titleColor = new(0.36f, 0.2f, 0.12f, 1f);
    public Color promptColor = new(0.36f, 0.2f, 0.12f, 1f);
    /// <summary>Seconds after the title appears before a press starts the run (so a press meant for the intro does not).</summary>
    public float startDelay = 0.5f;
    /// <summary>How fast the prompt breathes, in cycles per second.</summary>
    public float pulseRate = 0.6f;

    float shownAt = -1f;

    /// <summary>The screen size in UI units the panel was last laid out for.</summary>
    public Vector2 panelSize;

    /// <summary>Lays the panel out for the current screen size; the prompt is drawn in screen fractions, so only the size is kept until the full panel arrives.</summary>
    public void ResizePanel()
    {
        var gui = GUIManager.Instance;
        panelSize = gui ? gui!.screenSizeUI : new Vector2(Screen.Width, Screen.Height);
    }

    protected override void Update()
    {
        if (GameStateManager.currentGameState != GameState.TitleScreen)
        {
            shownAt = -1f;
            return;
        }
        if (shownAt < 0f) shownAt = RealTime.time;
        if (RealTime.time - shownAt < startDelay) return;
        var gui = GUIManager.Instance;
        if (gui && gui!.transitionsInProgress) return;
        // An open dialog is modal: a tap beside it must not start a run underneath it.
        var dialog = DialogBox.Instance;
        if (dialog && dialog!.IsShown) return;
        bool press = InputManager.getJumpButtonDown || InputSystem.GetKeyDown(Key.Space) || InputSystem.GetKeyDown(Key.Return) || InputSystem.GetKeyDown(Key.KeypadEnter);
        if (press) GameStateManager.Instance?.ChangeGameState(GameState.Gameplay);
    }

    protected override void LateUpdate()
    {
        if (GameStateManager.currentGameState != GameState.TitleScreen || shownAt < 0f) return;
        float fade = Mathx.Clamp01((RealTime.time - shownAt) / 0.6f);
        // The prompt is drawn over the UI, so it keeps under the black fade by fading with it.
        var gui = GUIManager.Instance;
        var black = gui ? gui!.fadeToBlack : null;
        if (black && black!.gameObject.ActiveInHierarchy) fade *= 1f - black.screenTransition.currentAnimationValue;
        float h = Screen.Height;
        ScreenText.Draw(title, new Vector2(Screen.Width / 2f, h * 0.8f), titleSize * h, titleColor.WithAlpha(titleColor.a * fade), TextAlignment.Center);
        float pulse = 0.55f + 0.45f * MathF.Cos(RealTime.time * pulseRate * MathF.PI * 2f);
        ScreenText.Draw(prompt, new Vector2(Screen.Width / 2f, h * 0.62f), promptSize * h, promptColor.WithAlpha(promptColor.a * fade * pulse), TextAlignment.Center);
    }
}
