using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tweening;

namespace Sandrift.Rendering;

/// <summary>
/// A ring or glow effect: a value tweened 0 → 1 drives a transform's size and a sprite's colour
/// from a gradient, with optional particles and trail; it plays once, loops or ping-pongs, and on
/// stopping waits for the particles and the fade before it hides.
/// </summary>
public class Pulse : ScriptBehaviour
{
    public enum Type { Legacy = 0, Animation = 1 }

    public Type type = Type.Legacy;
    /// <summary>Seconds of one pass from 0 to 1.</summary>
    public float speed = 1f;
    public bool animateSize = true;
    public bool animateColor = true;
    public bool loop;
    public bool pingPong;
    /// <summary>Local scale at 0 and at 1.</summary>
    public MinMaxVector3 size = new(Vector3.Zero, new Vector3(10f, 10f, 10f));
    /// <summary>Sprite colour over 0..1.</summary>
    public Gradient color = Gradient.FromTo(Color.White, Color.White.WithAlpha(0f));
    public Transform? pulseTrans;
    public SpriteInstance? sprite;
    public ParticleSystem? pulseParticles;
    public TrailRenderer? trail;

    /// <summary>The pulse's object, once set up.</summary>
    public GameObject? thisObj;

    Coroutine? fadeOut;

    /// <summary>Seconds a full-opacity sprite takes to fade once the pulse is stopped.</summary>
    public const float FadeOutSeconds = 0.25f;

    protected override void Awake()
    {
        if (!thisObj) Init();
    }

    protected override void LateUpdate()
    {
        if (sprite) sprite!.UpdateTransform();
    }

    /// <summary>Finds the parts on its own object that were not set.</summary>
    public void Init()
    {
        thisObj = gameObject;
        if (type == Type.Animation) return;
        if (!pulseTrans) pulseTrans = transform;
        if (!pulseParticles) pulseParticles = GetComponent<ParticleSystem>();
        if (!sprite) sprite = GetComponent<SpriteInstance>();
        if (!trail) trail = GetComponent<TrailRenderer>();
        if (sprite) sprite!.Init();
    }

    /// <summary>Switches the object on and runs the size-and-colour animation with its particles.</summary>
    public void Play()
    {
        if (!thisObj) Init();
        gameObject.SetActive(true);
        if (type == Type.Animation) return;
        Tween.Cancel(this);
        if (fadeOut != null) StopCoroutine(fadeOut);
        fadeOut = null;
        if (pulseParticles) pulseParticles!.Play();
        // Start from the first value at once, so the ring never shows a frame at its old size.
        PulseUpdate(0f);
        var t = Tween.Value(this, 0f, 1f, speed, PulseUpdate);
        if (loop) t.SetLoops(-1, pingPong ? TweenLoopType.PingPong : TweenLoopType.Restart);
        else t.OnComplete(Stop);
    }

    /// <summary>Lets a visible pulse fade and its particles die before hiding; hides at once when not visible.</summary>
    public void Stop()
    {
        if (!thisObj)
        {
            gameObject.SetActive(false);
            return;
        }
        if (type == Type.Animation) return;
        if (gameObject.ActiveInHierarchy)
        {
            if (fadeOut == null) fadeOut = StartCoroutine(FadeOut());
            return;
        }
        HideNow();
    }

    /// <summary>Sets up on first use, takes the new speed, size and opacity range and plays once.</summary>
    public void ChangeAndPlay(float sizeStart, float sizeEnd, float opacityStart, float opacityEnd, float newSpeed)
    {
        if (!thisObj) Init();
        speed = newSpeed;
        size = new MinMaxVector3(Vector3.One * sizeStart, Vector3.One * sizeEnd);
        color = new Gradient(color.colorKeys, new[] { new AlphaKey(opacityStart, 0f), new AlphaKey(opacityEnd, 1f) });
        Play();
    }

    /// <summary>One step of the animation.</summary>
    public void PulseUpdate(float value)
    {
        if (animateSize) SizeUpdate(value);
        if (animateColor) ColorUpdate(value);
    }

    public void SizeUpdate(float value)
    {
        if (pulseTrans) pulseTrans!.LocalScale = size.min + (size.max - size.min) * value;
    }

    /// <summary>Sets the sprite's colour from the gradient at <paramref name="value"/>.</summary>
    public void ColorUpdate(float value)
    {
        if (sprite) sprite!.SetColor(color.Evaluate(value));
    }

    /// <summary>Sets the particles' emission rate over time.</summary>
    public void ParticleUpdate(float value)
    {
        if (pulseParticles) pulseParticles!.emission.rateOverTime = value;
    }

    /// <summary>Sets the trail's time.</summary>
    public void TrailUpdate(float value)
    {
        if (trail) trail!.time = value;
    }

    IEnumerator FadeOut()
    {
        float wait = 0f;
        if (pulseParticles)
        {
            pulseParticles!.Stop();
            wait = pulseParticles.main.startLifetimeMultiplier;
        }
        float waitTimer = Time.GameTime + wait;
        // The animation has ended or been left, so nothing else will lower the alpha: the fade
        // brings it down itself, or a pulse whose colour ends visible would never hide.
        Tween.Cancel(this);
        while (true)
        {
            float alpha = sprite ? sprite!.colorTint.a : 0f;
            if (alpha >= 0.05f)
            {
                alpha = Math.Max(0f, alpha - Time.DeltaTime / FadeOutSeconds);
                sprite!.SetAlpha(alpha);
            }
            if (alpha < 0.05f)
            {
                Tween.Cancel(this);
                if (sprite) sprite!.SetAlpha(0f);
                alpha = 0f;
            }
            if (alpha == 0f && Time.GameTime >= waitTimer) break;
            yield return null;
        }
        fadeOut = null;
        HideNow();
    }

    void HideNow()
    {
        Tween.Cancel(this);
        if (sprite) sprite!.SetAlpha(0f);
        if (pulseTrans) pulseTrans!.LocalScale = Vector3.Zero;
        if (pulseParticles)
        {
            pulseParticles!.Stop();
            pulseParticles.Clear();
        }
        gameObject.SetActive(false);
    }
}
