using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tweening;

namespace Sandrift.Rendering;

/// <summary>
/// A ring or glow effect: a value tweened 0 → 1 drives a transform's size and a sprite's colour
/// from a gradient, with optional particles and trail; it plays once, loops or ping-pongs, and on
/// stopping waits for the particles and the fade before it hides.
/// </summary>
public class Pulse : ScriptBehaviour, IPrepareWhenMade
{
    public enum Type { Legacy = 0, Animation = 1 }

    public Type type = Type.Legacy;
    /// <summary>The clip the <see cref="Type.Animation"/> type plays and stops.</summary>
    public AnimationClip? animationClip;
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
    [NonSerialized] public GameObject? thisObj;

    // The fade-out: game time when the particles have died, and whether the next step hides.
    [NonSerialized] public float waitTimer;
    [NonSerialized] public bool proceed;

    Coroutine? fadeOut;
    ClipPlayer? clipPlayer;
    Action<float>? onValue;
    Action? onComplete;
    FadeRoutine? fade;
    Coroutine? fadeHandle;

    /// <summary>Below this alpha a fading pulse is cut to nothing.</summary>
    public const float CutAlpha = 0.05f;

    protected override void Awake()
    {
        if (!thisObj) Init();
    }

    // A pulse waits switched off until its effect plays, so it wakes at its first play in a ride:
    // what it keeps for playing (callbacks, the fade routine) is made with the copy instead (408 B
    // at an obstacle's first smash).
    public void PrepareWhenMade()
    {
        onValue ??= PulseUpdate;
        onComplete ??= Stop;
        if (type == Type.Animation) return;
        fade ??= new FadeRoutine(this);
        fadeHandle ??= ReserveCoroutine(fade);
    }

    // Routines stop with the object; a handle left behind would keep a later Stop from fading.
    protected override void OnDisable() => fadeOut = null;

    // A tween left running would keep calling into a destroyed pulse.
    protected override void OnDestroy() => Tween.Cancel(gameObject);

    protected override void LateUpdate()
    {
        if (sprite) sprite!.UpdateTransform();
    }

    /// <summary>Finds the parts on its own object that were not set and takes the sprite's quad.</summary>
    public void Init()
    {
        thisObj = gameObject;
        PrepareWhenMade();
        if (type == Type.Animation) return;
        if (!pulseTrans) pulseTrans = transform;
        if (!pulseParticles) pulseParticles = GetComponent<ParticleSystem>();
        if (!sprite) sprite = GetComponent<SpriteInstance>();
        if (!trail) trail = GetComponent<TrailRenderer>();
        if (sprite)
        {
            if (!sprite!.init) sprite.Init();
        }
        else Log.Warning($"[Pulse] {name} has no sprite to fade; stopping it hides it at once", this);
    }

    /// <summary>Switches the object on and runs the size-and-colour animation with its particles, or the clip.</summary>
    public void Play()
    {
        if (!thisObj) Init();
        gameObject.SetActive(true);
        if (type == Type.Animation)
        {
            PlayClip();
            return;
        }
        Tween.Cancel(gameObject);
        StopFade();
        if (pulseParticles) pulseParticles!.Play();
        // Start from the first value at once, so the ring never shows a frame at its old size.
        PulseUpdate(0f);
        var t = Tween.Value(gameObject, 0f, 1f, speed, onValue!).SetClock(TweenClock.Scaled);
        if (loop) t.SetLoops(-1, pingPong ? TweenLoopType.PingPong : TweenLoopType.Restart);
        else t.OnComplete(onComplete);
    }

    /// <summary>Lets a visible pulse fade and its particles die before hiding; hides at once when not visible.</summary>
    public void Stop()
    {
        if (!thisObj)
        {
            gameObject.SetActive(false);
            return;
        }
        if (type == Type.Animation)
        {
            if (clipPlayer) clipPlayer!.Stop();
            return;
        }
        if (gameObject.ActiveInHierarchy && sprite)
        {
            if (fadeOut == null)
            {
                // One routine and one handle for every fade: a ring fades on every pickup.
                fade ??= new FadeRoutine(this);
                fade.Reset();
                fadeOut = RestartCoroutine(fadeHandle, fade);
                fadeHandle = fadeOut;
            }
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
        // The colour keys stay; the opacity becomes one straight ramp.
        if (color.alphaKeys.Length != 2) color.alphaKeys = new AlphaKey[2];
        color.alphaKeys[0] = new AlphaKey(opacityStart, 0f);
        color.alphaKeys[1] = new AlphaKey(opacityEnd, 1f);
        Play();
    }

    /// <summary>One step of the animation: size, then colour.</summary>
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

    /// <summary>Whether the fade-out is running.</summary>
    public bool IsFading => fadeOut != null;

    void PlayClip()
    {
        if (animationClip == null)
        {
            Log.Warning($"[Pulse] {name} is an animation pulse without a clip", this);
            return;
        }
        if (!clipPlayer) clipPlayer = GetComponent<ClipPlayer>() ?? gameObject.AddComponent<ClipPlayer>();
        clipPlayer!.clip = animationClip;
        clipPlayer.Play();
    }

    void StopFade()
    {
        if (fadeOut != null) StopCoroutine(fadeOut);
        fadeOut = null;
    }

    // The tween keeps running while the pulse fades: a one-shot has ended already, a loop goes on
    // until its alpha next dips below the cut, which is where it is hidden.
    void BeginFade()
    {
        float wait = 0f;
        if (pulseParticles)
        {
            pulseParticles!.Stop();
            wait = pulseParticles.main.startLifetimeMultiplier;
        }
        waitTimer = Time.GameTime + wait;
        proceed = false;
    }

    void FadeStep()
    {
        if (sprite && sprite!.colorTint.a < CutAlpha)
        {
            Tween.Cancel(gameObject);
            sprite.SetAlpha(0f);
        }
        if ((!sprite || sprite!.colorTint.a == 0f) && Time.GameTime >= waitTimer) proceed = true;
    }

    void EndFade()
    {
        fadeOut = null;
        gameObject.SetActive(false);
        if (pulseTrans) pulseTrans!.LocalScale = Vector3.Zero;
    }

    /// <summary>
    /// The fade as a routine the pulse keeps and rewinds: set up, then a step a frame until the
    /// ring is clear and its particles have died, then hidden.
    /// </summary>
    sealed class FadeRoutine : IEnumerator
    {
        readonly Pulse pulse;
        int stage;

        public FadeRoutine(Pulse pulse) => this.pulse = pulse;

        public object? Current => null;

        public bool MoveNext()
        {
            if (stage == 0)
            {
                pulse.BeginFade();
                stage = 1;
            }
            if (stage == 1)
            {
                if (!pulse.proceed)
                {
                    pulse.FadeStep();
                    return true;
                }
                stage = 2;
                pulse.EndFade();
            }
            return false;
        }

        public void Reset() => stage = 0;
    }

    void HideNow()
    {
        Tween.Cancel(gameObject);
        StopFade();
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
