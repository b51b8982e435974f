using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>Holds the UI animations of its object and plays them by name, first, or in sequence. No per-frame work.</summary>
public class GuiAnimateObject : ScriptBehaviour, IPrepareWhenMade
{
    public GuiAnimation[] guiAnimations = Array.Empty<GuiAnimation>();

    // Each channel finds the widgets its items are anchored by as the screen is made: found at the
    // first play, the title's swipe hint did it on the title (32 B a channel).
    public void PrepareWhenMade()
    {
        for (int i = 0; i < guiAnimations.Length; i++)
        {
            var components = guiAnimations[i]?.animationComponents;
            if (components == null) continue;
            for (int c = 0; c < components.Length; c++)
                if (components[c] != null && (components[c].type & GuiAnimationComponent.Type.Position) != 0) components[c].CheckForRects();
        }
    }

    /// <summary>Seconds of all animations: every duration and delay.</summary>
    public float duration => TotalDuration(guiAnimations);

    /// <summary>The first animation named exactly <paramref name="animationName"/>, or none.</summary>
    public GuiAnimation? GetAnimation(string animationName)
    {
        for (int i = 0; i < guiAnimations.Length; i++)
            if (guiAnimations[i] != null && guiAnimations[i].name == animationName) return guiAnimations[i];
        return null;
    }

    /// <summary>Plays the animation of that name; nothing when there is none.</summary>
    public void PlayAnimation(string animationName) => GetAnimation(animationName)?.Play();

    /// <summary>Plays the first animation forwards, or backwards when <paramref name="reverse"/>; nothing without animations.</summary>
    public void PlayFirstAnimation(bool reverse)
    {
        if (guiAnimations.Length == 0 || guiAnimations[0] == null) return;
        if (reverse) guiAnimations[0].PlayReverse();
        else guiAnimations[0].Play();
    }

    /// <summary>Chains every animation to the next and plays the first.</summary>
    public void PlayInSequence() => ChainAndPlay(guiAnimations);

    internal static float TotalDuration(GuiAnimation[] animations)
    {
        float sum = 0f;
        for (int i = 0; i < animations.Length; i++)
            if (animations[i] != null) sum += animations[i].animationDuration + animations[i].delay;
        return sum;
    }

    /// <summary>Each animation's successor becomes the next in the array (the last keeps its own), then the first plays.</summary>
    internal static void ChainAndPlay(GuiAnimation[] animations)
    {
        if (animations.Length == 0) return;
        for (int i = 0; i < animations.Length - 1; i++)
            if (animations[i] != null) animations[i].nextInChain = animations[i + 1];
        animations[0]?.Play();
    }
}
