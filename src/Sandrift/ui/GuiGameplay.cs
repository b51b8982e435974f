using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Rendering;
using Sandrift.Terrain;

namespace Sandrift.UI;

/// <summary>The run HUD (may be absent): the resume countdown, the distance and score displays and the biome title.</summary>
public class GuiGameplay : Singleton<GuiGameplay>
{
    /// <summary>Label of the resume countdown.</summary>
    public GameObject? countdownTimer;
    /// <summary>The next countdown request only clears this flag.</summary>
    public bool blockCountdown;
    /// <summary>Animation object of the HUD's radio pulse.</summary>
    public GameObject? radioPulseAnimation;
    /// <summary>Seconds the resume countdown runs.</summary>
    public float countdownSeconds = 3f;
    /// <summary>The HUD's distance display.</summary>
    public GameObject? distanceDisplay;
    /// <summary>The score label's animation.</summary>
    public GuiAnimateObject? scoreAnimation;
    /// <summary>The biome title's text, set when a biome's title is shown.</summary>
    public string biomeTitle = "";
    /// <summary>The biome title's animations, played in sequence.</summary>
    public GuiAnimateObject? biomeTitleAnimation;

    /// <summary>
    /// Resumes the game: the game flow installs what resuming means (time back to normal, and with
    /// a jump-on-resume the rider's touch-down). Called when the countdown ends, or at once.
    /// </summary>
    public static Action<bool>? resumeGame;

    /// <summary>True while the HUD is shown in the run state and may count down (the game flow installs the test).</summary>
    public static Func<bool>? canCountDown;

    Coroutine? countdown;
    /// <summary>A countdown is running.</summary>
    public bool countdownActive => countdown != null;

    /// <summary>With <see cref="blockCountdown"/> set only clears it; otherwise restarts the resume countdown, or resumes at once when the HUD cannot count down.</summary>
    public void BeginCountdown(float delay, bool jumpOnResume)
    {
        if (blockCountdown)
        {
            blockCountdown = false;
            return;
        }
        StopCountdown();
        bool hudActive = gameObject.ActiveInHierarchy && (canCountDown?.Invoke() ?? false);
        if (!hudActive)
        {
            resumeGame?.Invoke(jumpOnResume);
            return;
        }
        countdown = StartCoroutine(Countdown(delay, jumpOnResume));
    }

    /// <summary>Stops the countdown and sets the audio state "countdown_state" to "false".</summary>
    public void CancelCountdown()
    {
        StopCountdown();
        var audio = AudioManager.Instance;
        if (audio) audio!.SetState("countdown_state", "false");
    }

    /// <summary>Plays the run HUD's score animation.</summary>
    public void ShowScore()
    {
        if (scoreAnimation) scoreAnimation!.PlayFirstAnimation(false);
    }

    /// <summary>Shows a biome's title and plays the title animations in sequence. Until biome names are localised the title is the biome data's name.</summary>
    public void ShowBiomeTitle(Biome? biome)
    {
        var data = biome ? biome!.biomeData : null;
        biomeTitle = data != null ? data.name : "";
        if (biomeTitleAnimation) biomeTitleAnimation!.PlayInSequence();
    }

    /// <summary>With true shows the distance display; with false hides it.</summary>
    public void ShowDistance(bool show)
    {
        if (distanceDisplay) distanceDisplay!.SetActive(show);
    }

    void StopCountdown()
    {
        if (countdown != null) StopCoroutine(countdown);
        countdown = null;
    }

    System.Collections.IEnumerator Countdown(float delay, bool jumpOnResume)
    {
        // A jump-on-resume countdown holds the rider seated until it ends.
        var board = FindObjectOfType<Sandrift.Rider.MovementSnowboard>();
        if (board) board!.preventJump = jumpOnResume ? 100f : 0f;
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        yield return new WaitForSecondsRealtime(countdownSeconds);
        countdown = null;
        if (board) board!.preventJump = 0f;
        resumeGame?.Invoke(jumpOnResume);
    }
}
