using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Progress;

namespace Sandrift.UI;

/// <summary>A HUD element shown while its statistic changes: it fades in on a change and out a while after the last one.</summary>
public class FadingHudElement : ScriptBehaviour
{
    public StatValue statValue = new();
    public GameObject[] objectsToFade = Array.Empty<GameObject>();
    /// <summary>Seconds of the fade in and the fade out, and how long it stays after the last change.</summary>
    public float fadeInSpeed = 0.1f, fadeOutSpeed = 1f, fadeOutDelay = 1f;
    public float maxAlpha = 1f;
    /// <summary>Seconds between looks at the statistic.</summary>
    public float updateInterval = 0.2f;
    [NonSerialized] public bool isVisible;
    [NonSerialized] public float visibleTimer, updateTimer;

    protected override void OnEnable()
    {
        FadeOut(0f);
        statValue?.PreCache();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        updateTimer -= dt;
        if (updateTimer <= 0f)
        {
            // The statistic is remembered and the timer re-armed at every look, changed or not.
            if (statValue != null && statValue.hasChanged) FadeIn(fadeInSpeed);
            updateTimer = updateInterval;
        }
        if (visibleTimer > 0f)
        {
            visibleTimer -= dt;
            if (visibleTimer <= 0f && isVisible) FadeOut(fadeOutSpeed);
        }
    }

    public void FadeIn() => FadeIn(fadeInSpeed);

    public void FadeOut() => FadeOut(fadeOutSpeed);

    /// <summary>Shows every object at <see cref="maxAlpha"/> over <paramref name="speed"/> seconds of game time.</summary>
    public void FadeIn(float speed) => FadeTo(speed, maxAlpha);

    /// <summary>Hides every object over <paramref name="speed"/> seconds of game time.</summary>
    public void FadeOut(float speed)
    {
        isVisible = false;
        for (int i = 0; i < objectsToFade.Length; i++) TweenAlphaTimescale(objectsToFade[i], speed, 0f);
    }

    public void FadeTo(float alpha) => FadeTo(fadeOutSpeed, alpha);

    /// <summary>Shows every object at <paramref name="alpha"/> over <paramref name="speed"/> seconds and keeps it up for <see cref="fadeOutDelay"/>.</summary>
    public void FadeTo(float speed, float alpha)
    {
        isVisible = true;
        for (int i = 0; i < objectsToFade.Length; i++) TweenAlphaTimescale(objectsToFade[i], speed, alpha);
        visibleTimer = fadeOutDelay;
    }

    /// <summary>The toolkit's opacity tween on one object, in game time (a paused game holds it).</summary>
    public void TweenAlphaTimescale(GameObject? obj, float speed, float alpha)
    {
        if (!obj) return;
        var t = TweenAlpha.Begin(obj!, speed, alpha);
        t.useGameTime = true;
    }
}
