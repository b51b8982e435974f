using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>One screen bound to a game state; shown and hidden by the GUI manager through its transition.</summary>
public class GuiScreen : ScriptBehaviour
{
    /// <summary>The state this screen belongs to.</summary>
    public GameState associatedState;
    /// <summary>Deactivate the screen's object right after registering.</summary>
    public bool disableOnAwake = true;
    /// <summary>Unscaled seconds before this screen's show and hide when the state machine switches it.</summary>
    public float screenDelay;
    /// <summary>The show and hide tween.</summary>
    public GuiScreenTransition? screenTransition;

    /// <summary>
    /// Called for every screen when it wakes, so the game-state machine can keep its registry of
    /// screens. The state machine installs its registration here.
    /// </summary>
    public static Action<GuiScreen>? registerScreen;

    protected override void Awake()
    {
        if (!Application.IsPlaying) return;
        if (!screenTransition) screenTransition = GetComponent<GuiScreenTransition>();
        registerScreen?.Invoke(this);
        if (disableOnAwake) gameObject.SetActive(false);
    }
}
