namespace Sandrift.UI;

/// <summary>A named group of animations that plays as a chain or is scrubbed to one value as a whole.</summary>
[Serializable]
public class GuiAnimationSequence
{
    public string name = "";
    /// <summary>Designer flag, not consulted.</summary>
    public bool play;
    public float currentAnimationValue;
    public float previousAnimationValue;
    public GuiAnimation[] animations = Array.Empty<GuiAnimation>();

    /// <summary>Seconds of the whole sequence: every animation's duration and delay.</summary>
    public float duration => GuiAnimateObject.TotalDuration(animations);

    /// <summary>Chains the animations in order and plays the first.</summary>
    public void PlaySequence() => GuiAnimateObject.ChainAndPlay(animations);

    /// <summary>Puts every animation where it stands at <paramref name="value"/> of the whole sequence.</summary>
    public void UpdateComponents(float value)
    {
        currentAnimationValue = value;
        previousAnimationValue = value;
        float t = duration * value;
        for (int i = 0; i < animations.Length; i++)
        {
            var a = animations[i];
            if (a == null) continue;
            t -= a.delay;
            // A zero-length animation is a step: done once its moment has come.
            float v = a.animationDuration > 0f ? Math.Clamp(t / a.animationDuration, 0f, 1f) : (t >= 0f ? 1f : 0f);
            a.UpdateComponents(v);
            t -= a.animationDuration;
        }
    }

    /// <summary>Re-applies <see cref="currentAnimationValue"/> when it was changed from outside.</summary>
    public void UpdateIfChanged()
    {
        if (currentAnimationValue != previousAnimationValue) UpdateComponents(currentAnimationValue);
    }
}
