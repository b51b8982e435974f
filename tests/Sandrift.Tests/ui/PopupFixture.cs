using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Tests.Startup;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>The shipped popup manager and template in a run, with the time, GUI, input and tutorial managers beside it.</summary>
public abstract class PopupFixture : StartupFixture
{
    protected readonly TimeManager time;
    protected readonly GUIManager gui;
    protected readonly InputManager input;
    protected readonly TutorialManager tutorials;
    protected readonly PopupNotificationManager popups;

    protected PopupFixture()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        time = new GameObject("TimeManager").AddComponent<TimeManager>();
        gui = new GameObject("GUIManager").AddComponent<GUIManager>();
        input = new GameObject("InputManager").AddComponent<InputManager>();
        tutorials = new GameObject("TutorialManager").AddComponent<TutorialManager>();
        popups = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/managers/PopupNotificationManager")!).GetComponent<PopupNotificationManager>()!;
        GameStateManager.currentGameState = GameState.Gameplay;
        TutorialManager.tutorialActiveAny = false;
    }

    public override void Dispose()
    {
        GameStateManager.currentGameState = GameState.None;
        TutorialManager.tutorialActiveAny = false;
        base.Dispose();
    }

    protected static PopupNotification.Settings Tap(string text = "Hello") => new() { message = text, interaction = PopupNotification.InteractionType.Dismiss };

    protected PopupNotification Open(PopupNotification.Settings settings) => popups.SpawnPopup(settings, false)!;

    /// <summary>Runs frames until the popup's scale-in has ended; returns the frames taken.</summary>
    protected int UntilScaledIn(PopupNotification popup)
    {
        int frames = 0;
        while (popup.animating && frames < 200) { host.Step(); frames++; }
        return frames;
    }

    /// <summary>What a tap on the popup's screen-wide hit box does (the template's wiring).</summary>
    protected static void TapOn(PopupNotification popup) => popup.box!.GetComponent<Sandrift.Engine.UI.UIButton>()!.onClick.Invoke();

    protected Vector2 HalfScreen => gui.screenSizeUI * 0.5f;
}
