using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rendering;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Rider;

// The sonic boom, the glowing shock cone in front of the rider that smashes obstacles while it is
// bright, and the wingsuit's charge, which follows the scarf's length.
public partial class Player
{
    /// <summary>The cone's sprite.</summary>
    public SpriteInstance? sonicBoomSprite;
    /// <summary>The cone's object, placed at the board or the wingsuit.</summary>
    public Transform? sonicBoomTrans;
    public float shakeTimer;
    public float shakeScale;
    public float shakeScaleTarget;
    /// <summary>The cone's shown alpha; mirrored into the sprite every frame.</summary>
    public float sonicBoomSpriteAlpha;
    Color sonicBoomColor = Color.White;

    /// <summary>Starts the sonic boom at boost strength <paramref name="scale"/> 0..1; a faint cone lights up at once.</summary>
    public void SonicBoom(float scale)
    {
        sonicBoomTimer = sonicBoomTime.Lerp(scale);
        currentSonicBoomAlpha = sonicBoomAlpha.Lerp(scale);
        if (sonicBoomSpriteAlpha < 0.1f) SetSonicBoomSpriteAlpha(0.1f);
    }

    /// <summary>Keeps the boom at <paramref name="alpha"/> for <paramref name="time"/> seconds (the wingsuit and invincibility hold it lit).</summary>
    public void SetSonicBoom(float alpha, float time)
    {
        currentSonicBoomAlpha = alpha;
        sonicBoomTimer = time;
    }

    /// <summary>Fades the cone towards its target for the rider's state, shakes it and places it.</summary>
    protected internal virtual void UpdateSonicBoom()
    {
        float dt = Time.DeltaTime;
        float a0 = sonicBoomSpriteAlpha;
        var state = currentPlayerState;
        float target, rate;
        if (sonicBoomTimer > 0f)
        {
            sonicBoomTimer -= dt;
            bool lit = state is PlayerState.boarding or PlayerState.grinding or PlayerState.wingsuit or PlayerState.wallriding;
            target = lit ? currentSonicBoomAlpha : 0f;
            rate = lit ? 5f : 10f;
        }
        else
        {
            target = 0f;
            rate = 10f;
            if (state is PlayerState.boarding or PlayerState.grinding or PlayerState.wallriding)
            {
                a0 = Mathx.Lerp(a0, 0f, 4f * dt);
                rate = 4f;
            }
        }
        sonicBoomColor = Color.Lerp(sonicBoomColor, sonicBoomTint, dt);
        float alpha = Mathx.Lerp(a0, target, rate * dt);
        if (sonicBoomSprite) sonicBoomSprite!.SetColor(sonicBoomColor.WithAlpha(alpha));
        SetSonicBoomSpriteAlpha(alpha);

        if (alpha > 0f)
        {
            shakeTimer -= dt;
            if (shakeTimer <= 0f)
            {
                shakeTimer = shakeTimeStep;
                shakeScaleTarget = Rng.Range(-shakeScaleRange, shakeScaleRange);
            }
            shakeScale = Mathx.Lerp(shakeScale, shakeScaleTarget, dt * shakeLerpSpeed);
            if (sonicBoomTrans != null)
            {
                bool suit = state == PlayerState.wingsuit;
                sonicBoomTrans.LocalPosition = suit ? sonicBoomWingsuitPosition : sonicBoomPosition;
                sonicBoomTrans.LocalScale = (suit ? sonicBoomWingsuitSize : sonicBoomSize) + new Vector3(shakeScale, 0f, 0f);
            }
        }
        sonicBoomActive = alpha >= 0.1f;
    }

    void SetSonicBoomSpriteAlpha(float alpha)
    {
        sonicBoomSpriteAlpha = alpha;
        if (sonicBoomSprite) sonicBoomSprite!.SetAlpha(alpha);
    }

    /// <summary>
    /// The wingsuit's charge from the scarf's length: a long scarf charges it, a short one closes it
    /// (never while the rider moves backwards), with a warning flash just before; the glow shows it.
    /// </summary>
    protected internal virtual void UpdateWingsuitCharge()
    {
        float dt = Time.DeltaTime;
        var scarfs = PlayerScarfs.Instance;
        float length = scarfs ? scarfs!.scarfLengthScale : 0f;
        float close = wingsuitDeactivationLength;
        var states = GameStateManager.Instance;
        var game = GameStateManager.currentGameState;
        // The intro dive opens the suit uncharged: the rules below would close it at once.
        if ((states && states!.introPlaying) || playingWingsuitIntro) wingsuitCharged = false;
        else if (game is GameState.Gameplay or GameState.Pause or GameState.PhotoMode)
        {
            if (wingsuitAvailable)
            {
                if (wingsuitCharged)
                {
                    if (length <= close && currentVelocity.X > 0f)
                    {
                        wingsuitCharged = false;
                        ChangeMovement(Movement.Snowboarding);
                        wingsuitTrickLock = false;
                    }
                }
                else if (length >= wingsuitActivationLength) wingsuitCharged = true;
                else if (currentMovement == Movement.Wingsuiting)
                {
                    ChangeMovement(Movement.Snowboarding);
                    wingsuitTrickLock = false;
                }
            }
            if (wingsuitCharged && length <= close + wingsuitWarningBuffer)
            {
                wingsuitWarningFlashTimer += dt;
                // A flash speed of 0 or less would divide by zero: no flash.
                wingsuitWarningFlashScale = wingsuitWarningFlashSpeed > 0f
                    ? Mathx.PingPong(wingsuitWarningFlashTimer, wingsuitWarningFlashSpeed) / wingsuitWarningFlashSpeed
                    : 1f;
            }
            else
            {
                wingsuitWarningFlashTimer = wingsuitWarningFlashSpeed;
                wingsuitWarningFlashScale = Mathx.Lerp(wingsuitWarningFlashScale, 1f, 5f * dt);
            }
        }
        else wingsuitCharged = false;

        if (wingsuitColorRequest != null) wingsuitColorRequest.scale = wingsuitCharged ? 1f : 0f;
        var glow = PlayerColor.Instance;
        if (glow) glow!.globalScale = wingsuitWarningFlashScale;
    }

    /// <summary>Opens the wingsuit from the board, or closes it while the rider moves forward.</summary>
    public void ToggleWingsuit()
    {
        if (Time.TimeScale <= 0f) return;
        if (currentMovement == Movement.Wingsuiting)
        {
            if (currentVelocity.X > 0f) ChangeMovement(Movement.Snowboarding);
        }
        else ChangeMovement(Movement.Wingsuiting);
    }
}
