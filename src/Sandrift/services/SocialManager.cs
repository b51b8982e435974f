using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Storage;
using Sandrift.Platforms;
using Sandrift.UI;

namespace Sandrift.Services;

/// <summary>
/// Sharing the end of a run, the completed game and photos. It keeps the run's high-score flag,
/// counts the end-of-run preparations asked of it, takes screenshots and writes the context's
/// picture to its fixed file in the data folder for the share sheet. The end-of-run text and
/// screenshot, the game-complete picture and the conditional photo texts come with the sharing work.
/// </summary>
public class SocialManager : Singleton<SocialManager>
{
    /// <summary>What is shared.</summary>
    public enum Context { EndOfRun = 0, GameComplete = 1, Photo = 2 }

    /// <summary>Raised right after every screenshot is stored.</summary>
    public static event Action? OnScreenshotTaken;

    public string shareString = "social_share_message";
    public string shareStringPhoto = "social_share_message_photo";
    public string screenshotScorePath = "tekoscore.png";
    public string screenshotGameCompletePath = "tekocomplete.png";
    public string screenshotPhotoPath = "tekophoto.png";

    /// <summary>The last scored run set a new best score (written when the run is banked).</summary>
    public bool isHighScore;
    /// <summary>End-of-run preparations started so far.</summary>
    public int prepareEndOfRunShareRequests;
    /// <summary>The last screenshot taken.</summary>
    [NonSerialized] public Texture2D? cachedScreenshot;
    /// <summary>The prepared end-of-run text.</summary>
    [NonSerialized] public string cachedShareString = "";

    const float ImageWaitSeconds = 3f;

    /// <summary>Routine: prepares the end-of-run share text and screenshot (counted only, until sharing arrives).</summary>
    public IEnumerator PrepareEndOfRunShare()
    {
        prepareEndOfRunShareRequests++;
        yield break;
    }

    /// <summary>Routine: copies the whole drawn screen into <see cref="cachedScreenshot"/> at the end of the frame.</summary>
    public IEnumerator TakeScreenshot()
    {
        yield return new WaitForEndOfFrame();
        var old = cachedScreenshot;
        cachedScreenshot = ScreenCapture.CaptureScreenshotAsTexture();
        if (old != null && old != cachedScreenshot) Destroy(old);
        OnScreenshotTaken?.Invoke();
    }

    /// <summary>The context's picture file in the data folder. The names are fixed: nothing from outside picks them.</summary>
    public string GetFullScreenshotPath(Context context) => context switch
    {
        Context.GameComplete => UserPaths.DataFile(Path.GetFileName(screenshotGameCompletePath)),
        Context.Photo => UserPaths.DataFile(Path.GetFileName(screenshotPhotoPath)),
        _ => UserPaths.DataFile(Path.GetFileName(screenshotScorePath)),
    };

    /// <summary>The share text of a context.</summary>
    public string GetDefaultShareString(Context context) => context switch
    {
        Context.Photo => LocalisationManager.Localise(shareStringPhoto),
        Context.EndOfRun when !string.IsNullOrEmpty(cachedShareString) => cachedShareString,
        _ => LocalisationManager.Localise(shareString),
    };

    /// <summary>Routine: writes the context's picture and opens the share sheet with it. The button position is not used here.</summary>
    public IEnumerator WriteAndShare(Context context, Vector2 buttonPos)
    {
        string text = GetDefaultShareString(context);
        string path = GetFullScreenshotPath(context);
        bool written = SaveTextureToFile(cachedScreenshot, path);
        if (written) yield return WaitForImage(path);
        Log.Info("[SocialManager] shareImageWithNativeShareIntent(" + path + ")", this);
        PlatformServices.Share.Share(text, written ? path : null);
    }

    /// <summary>Routine: writes the current screenshot to the context's picture file and waits until it can be opened.</summary>
    public IEnumerator WriteAndSave(Context context)
    {
        string path = GetFullScreenshotPath(context);
        if (SaveTextureToFile(cachedScreenshot, path)) yield return WaitForImage(path);
    }

    /// <summary>Writes the picture as a PNG file, replacing an older one; false (logged) when there is none or it cannot be written.</summary>
    public bool SaveTextureToFile(Texture2D? texture, string path)
    {
        if (texture == null)
        {
            Log.Warning("[SocialManager] No screenshot to write to " + path, this);
            return false;
        }
        try
        {
            if (File.Exists(path)) File.Delete(path);
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, texture.EncodeToPNG());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SocialManager] Cannot write {path}: {e.Message}", this);
            return false;
        }
    }

    /// <summary>Routine: waits, up to three seconds of real time, until the file can be opened.</summary>
    public IEnumerator WaitForImage(string path)
    {
        float left = ImageWaitSeconds;
        while (IsFileLocked(path))
        {
            left -= Time.UnscaledDeltaTime;
            if (left <= 0f)
            {
                Log.Error("[SocialManager] Image not found: " + path, this);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>A missing file, or one another program holds, counts as locked.</summary>
    public bool IsFileLocked(string filePath)
    {
        if (!File.Exists(filePath)) return true;
        try
        {
            using var stream = new FileStream(filePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException e)
        {
            Log.Error($"[SocialManager] {filePath} is in use: {e.Message}", this);
            return true;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"[SocialManager] {filePath} cannot be opened: {e.Message}", this);
            return true;
        }
    }
}
