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
    /// <summary>The show and hide tween; its object is the screen's own unless the data names another.</summary>
    public GuiScreenTransition screenTransition = new();
    /// <summary>Named sequences the screen's own code plays.</summary>
    public GuiAnimationSequence[] animationSequences = Array.Empty<GuiAnimationSequence>();

    /// <summary>
    /// Called for every screen when it wakes, so the game-state machine can keep its registry of
    /// screens. The state machine installs its registration here.
    /// </summary>
    public static Action<GuiScreen>? registerScreen;

    protected override void Awake()
    {
        if (!Application.IsPlaying) return;
        screenTransition ??= new GuiScreenTransition();
        if (!screenTransition.obj) screenTransition.obj = gameObject;
        registerScreen?.Invoke(this);
        // Screens without code of their own (the tutorial menu, the workshop's frame) would otherwise
        // leave their sprites without an atlas, drawing only the labels.
        ScreenAtlases.Bind(gameObject);
        if (disableOnAwake) gameObject.SetActive(false);
    }

    // A hidden screen lets go of the blur it asked for.
    protected override void OnDisable()
    {
        var request = screenTransition?.blurRequest;
        if (request != null) request.scale = 0f;
    }

    /// <summary>The first sequence named exactly <paramref name="sequenceName"/>, or none.</summary>
    public GuiAnimationSequence? GetAnimationSequence(string sequenceName)
    {
        for (int i = 0; i < animationSequences.Length; i++)
            if (animationSequences[i] != null && animationSequences[i].name == sequenceName) return animationSequences[i];
        return null;
    }

    /// <summary>Plays the sequence of that name; nothing when there is none.</summary>
    public void PlayAnimationSequence(string sequenceName) => GetAnimationSequence(sequenceName)?.PlaySequence();
}
