using System.Collections;
using System.Globalization;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.UI;

namespace Sandrift.Services;

/// <summary>
/// Takes the pictures the player can share (the end of a run, the completed game, a photo) and
/// hands them to the share sheet with a localised text. Each kind has its own fixed file in the
/// data folder; the end-of-run one lives only as long as its scene.
/// </summary>
public class SocialManager : Singleton<SocialManager>
{
    /// <summary>What is shared.</summary>
    public enum Context { EndOfRun = 0, GameComplete = 1, Photo = 2 }

    /// <summary>A photo text used while all its conditions hold.</summary>
    [Serializable]
    public class ShareMessageCondition
    {
        /// <summary>A label for the designers.</summary>
        public string name = "";
        /// <summary>Localisation key of the text.</summary>
        public string message = "";
        /// <summary>All must hold.</summary>
        public Condition[] conditions = Array.Empty<Condition>();
    }

    /// <summary>Raised right after every screenshot is stored in <see cref="cachedScreenshot"/>.</summary>
    public static event Action? OnScreenshotTaken;

    public string shareString = "social_share_message";
    public string shareStringHighScore = "social_share_message_highscore";
    public string shareStringGameComplete = "social_share_message_goalscomplete";
    public string shareStringPhoto = "social_share_message_photo";
    public string screenshotScorePath = "tekoscore.png";
    public string screenshotGameCompletePath = "tekocomplete.png";
    public string screenshotPhotoPath = "tekophoto.png";
    /// <summary>The end-of-run text and screenshot exist for this scene.</summary>
    [NonSerialized] public bool sharePrepared;
    /// <summary>The last screenshot, or the game-complete picture after a game-complete share.</summary>
    [NonSerialized] public Texture2D? cachedScreenshot;
    /// <summary>The prepared end-of-run text.</summary>
    [NonSerialized] public string cachedShareString = "";
    /// <summary>The last scored run set a new best score (written when the run is banked).</summary>
    public bool isHighScore;
    /// <summary>Conditional photo texts, in order of preference for nothing: one is drawn among those that hold.</summary>
    public ShareMessageCondition[] shareMessageConditions = Array.Empty<ShareMessageCondition>();

    /// <summary>Sharing is always offered.</summary>
    public bool sharingEnabled => true;
    /// <summary>The game's page in the store (the share flow does not send it).</summary>
    public string shareLink => StoreLinkSettings.Current.StorePageOf(Application.identifier);

    /// <summary>The packaged game-complete picture.</summary>
    public const string GameCompleteResource = "AssetPackages/Android/tekocomplete";

    const float ImageWaitSeconds = 3f;

    readonly List<ShareMessageCondition> matching = new();
    int sceneLoads;

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene)
    {
        sceneLoads++;
        sharePrepared = false;
        string? path = GetFullScreenshotPath(Context.EndOfRun);
        if (path == null) return;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[SocialManager] Cannot delete {path}: {e.Message}", this);
        }
    }

    /// <summary>
    /// Routine: builds the end-of-run text, then takes the end-of-run screenshot once the screens
    /// have settled and the rider has stopped; once a scene.
    /// </summary>
    public IEnumerator PrepareEndOfRunShare()
    {
        if (sharePrepared) yield break;
        int scene = sceneLoads;
        // The screen opens before the state change banks the run, which is what tells a new best:
        // the text is made a frame later, once the flag is the run's own.
        yield return null;
        if (scene != sceneLoads) yield break;
        var culture = LocalisationManager.currentCulture;
        var stats = StatsManager.Instance;
        int score = stats ? stats!.currentRun.totalScore : 0;
        string characterName = LocalisationManager.Localise(CharacterManager.CurrentStats.localised_name);
        cachedShareString = LocalisationManager.Format(isHighScore ? shareStringHighScore : shareString,
            score.ToString("n0", culture), characterName);

        while (Unsettled())
        {
            yield return null;
            // A return to the title reloads the scene: the run this picture was for is gone.
            if (scene != sceneLoads) yield break;
        }
        if (scene != sceneLoads) yield break;
        StartCoroutine(TakeScreenshot());
        sharePrepared = true;
    }

    static bool Unsettled()
    {
        var gui = GUIManager.Instance;
        if (gui && gui!.transitionsInProgress) return true;
        var player = Player.Instance;
        return player && player!.speedScale > 0f;
    }

    /// <summary>Routine: copies the whole drawn screen into <see cref="cachedScreenshot"/> at the end of the frame.</summary>
    public IEnumerator TakeScreenshot()
    {
        yield return new WaitForEndOfFrame();
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        shot.mipMaps = false;
        SetCachedScreenshot(shot);
        OnScreenshotTaken?.Invoke();
        // A full-screen copy is large; let it and the one it replaced go now rather than mid-ride.
        GC.Collect();
    }

    // Screenshots are made here and released when replaced; the packaged picture is an asset and stays loaded.
    void SetCachedScreenshot(Texture2D? texture)
    {
        var old = cachedScreenshot;
        cachedScreenshot = texture;
        if (old != null && old != texture && string.IsNullOrEmpty(old.ResourcePath)) Destroy(old);
    }

    /// <summary>
    /// The context's picture file under the data path ("{0}/{1}"); none (logged) when its designer
    /// name is not a plain file name, so nothing can point the write outside the folder.
    /// </summary>
    public string? GetFullScreenshotPath(Context context)
    {
        string name = context switch
        {
            Context.GameComplete => screenshotGameCompletePath,
            Context.Photo => screenshotPhotoPath,
            _ => screenshotScorePath,
        };
        if (!IsPlainFileName(name))
        {
            Log.Error($"[SocialManager] Image name \"{name}\" for {context} refused: a plain file name is expected", this);
            return null;
        }
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Application.PersistentDataPath, name);
    }

    static bool IsPlainFileName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(new[] { '/', '\\', '\0' }) < 0 && !name.Contains("..", StringComparison.Ordinal)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>The share text of a context.</summary>
    public string GetDefaultShareString(Context context) => context switch
    {
        Context.GameComplete => LocalisationManager.Localise(shareStringGameComplete),
        Context.Photo => LocalisationManager.Localise(shareStringPhoto),
        _ => cachedShareString,
    };

    /// <summary>The packaged game-complete picture; none when it is missing or not a picture.</summary>
    public Texture2D? GetGameCompleteImage()
    {
        if (!AssetDatabase.Exists(GameCompleteResource, typeof(Texture2D)))
        {
            Log.Error($"[SocialManager] The game-complete picture {GameCompleteResource} is missing", this);
            return null;
        }
        return Texture2D.Load(GameCompleteResource);
    }

    /// <summary>The photo text: one of the conditional texts that hold now, else the plain photo text.</summary>
    public string GetShareMessage()
    {
        matching.Clear();
        var list = shareMessageConditions;
        if (list != null)
            for (int i = 0; i < list.Length; i++)
                if (list[i] != null && Condition.ConditionsMet(list[i].conditions)) matching.Add(list[i]);
        string key = matching.Count switch
        {
            0 => shareStringPhoto,
            1 => matching[0].message,
            _ => matching[Rng.Range(0, matching.Count)].message,
        };
        matching.Clear();
        return LocalisationManager.Localise(key);
    }

    /// <summary>
    /// Routine: writes the context's picture and opens the share sheet with it. The button position
    /// is where a sheet would point from; this platform's sheet does not use it. When the picture
    /// cannot be written (none taken yet, the packaged one missing) no sheet opens.
    /// </summary>
    public IEnumerator WriteAndShare(Context context, Vector2 buttonPos)
    {
        lastWriteSucceeded = false;
        if (context == Context.GameComplete) SetCachedScreenshot(GetGameCompleteImage());
        string text = context == Context.Photo ? GetShareMessage() : GetDefaultShareString(context);
        string? path = GetFullScreenshotPath(context);
        if (path == null || !SaveTextureToFile(cachedScreenshot, path)) yield break;
        yield return WaitForImage(path);
        lastWriteSucceeded = Share(text, path, null, buttonPos);
    }

    /// <summary>Routine: writes the current screenshot to the context's picture file and waits until it can be opened.</summary>
    public IEnumerator WriteAndSave(Context context)
    {
        lastWriteSucceeded = false;
        string? path = GetFullScreenshotPath(context);
        if (path == null || !SaveTextureToFile(cachedScreenshot, path)) yield break;
        yield return WaitForImage(path);
        lastWriteSucceeded = true;
    }

    /// <summary>The last share or save routine to finish wrote its picture (and opened the sheet); the buttons tell the player only then.</summary>
    [NonSerialized] public bool lastWriteSucceeded;

    /// <summary>Opens the share sheet with the file attached and the text as title and subject; false when the sheet could not open.</summary>
    public bool Share(string text, string path, string? url, Vector2 buttonPos)
    {
        Log.Info("[SocialManager] shareImageWithNativeShareIntent(" + path + ")", this);
        return PlatformServices.Share.StartRequest().AttachFile(path).SetTitle(text).SetSubject(text).Open();
    }

    /// <summary>Writes the picture as a PNG file, replacing an older one; false (logged) when there is none or it cannot be written.</summary>
    public bool SaveTextureToFile(Texture2D? texture, string fileName)
    {
        if (texture == null)
        {
            Log.Error("[SocialManager] No picture to write to " + fileName, this);
            return false;
        }
        try
        {
            if (File.Exists(fileName)) File.Delete(fileName);
            byte[] png = texture.EncodeToPNG();
            string? dir = Path.GetDirectoryName(fileName);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var file = new FileStream(fileName, FileMode.Create, FileAccess.Write))
                file.Write(png, 0, png.Length);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SocialManager] Cannot write {fileName}: {e.Message}", this);
            return false;
        }
    }

    /// <summary>Routine: waits, up to three seconds of real time, until the file can be opened; goes on either way.</summary>
    public IEnumerator WaitForImage(string path)
    {
        float left = ImageWaitSeconds;
        bool logged = false;
        while (IsFileLocked(path, !logged))
        {
            // One line for a wait, not one a frame.
            logged = true;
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
    public bool IsFileLocked(string filePath) => IsFileLocked(filePath, true);

    bool IsFileLocked(string filePath, bool logFailure)
    {
        if (!File.Exists(filePath)) return true;
        try
        {
            using var stream = new FileStream(filePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (logFailure) Log.Error($"[SocialManager] {filePath} cannot be opened: {e.Message}", this);
            return true;
        }
    }
}
