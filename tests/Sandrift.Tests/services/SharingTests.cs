/*
 * Follows a share from the end-of-run screen to the share sheet. Entering the state has the
 * sharing manager compose a text, wait for the rider and the screens to settle, and cache a
 * screenshot; writing and sharing then turn the cached picture into a file and hand it to the
 * sheet. Those steps are coroutines, so tests start them and run frames before looking at the
 * results. Other tests fill the cached text and picture by hand and enter the chain halfway. The
 * share sheet and the screenshot event are static, so Dispose restores the one and unsubscribes
 * from the other.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Tests.UI;
using Sandrift.UI;

namespace Sandrift.Tests.Services;

/// <summary>The sharing manager over the designer's end-of-run screen, a rider and a share sheet that keeps what it was given.</summary>
public class SharingTests : EndScreensFixture
{
    readonly IShareSheet previousShare = PlatformServices.Share;
    readonly CapturingShareSheet sheet = new();
    /// <summary>
    /// Counts raises of the static screenshot event, which tells a second capture from a reused
    /// one.
    /// </summary>
    int screenshots;

    public SharingTests()
    {
        PlatformServices.Share = sheet;
        SocialManager.OnScreenshotTaken += CountShot;
        // Pictures left on disk by an earlier test are deleted, so that a later File.Exists check
        // speaks only of this test.
        foreach (var c in new[] { SocialManager.Context.EndOfRun, SocialManager.Context.GameComplete, SocialManager.Context.Photo })
            if (File.Exists(social.GetFullScreenshotPath(c)!)) File.Delete(social.GetFullScreenshotPath(c)!);
    }

    public override void Dispose()
    {
        // A static event keeps its subscribers alive; left attached, this finished test object
        // would go on being called.
        SocialManager.OnScreenshotTaken -= CountShot;
        PlatformServices.Share = previousShare;
        base.Dispose();
    }

    void CountShot() => screenshots++;

    // The rider sits still on flat ground; its sliding speed is set by hand.
    void Slide(Player rider)
    {
        // Set again before every single frame, so the rider counts as moving whatever the frame
        // itself does to the speed.
        rider.speedScale = 0.5f;
        Frames(1);
    }

    void OpenEndOfRun()
    {
        // The state is forced to LevelUp first, so that the change to EndOfRun starts from a known
        // state.
        GameStateManager.currentGameState = GameState.LevelUp;
        states.ChangeGameState(GameState.EndOfRun);
        Assert.Equal(GameState.EndOfRun, GameStateManager.currentGameState);
    }

    /// <summary>
    /// Only starts the routine; its later steps need frames, so callers follow with Frames.
    /// </summary>
    void Run(System.Collections.IEnumerator routine) => social.StartCoroutine(routine);

    static Texture2D Picture(byte value)
    {
        var tex = new Texture2D(4, 2);
        // A picture of 4 by 2 pixels with four bytes each: 32 bytes, all of the same value.
        tex.SetPixels(Enumerable.Repeat(value, 4 * 2 * 4).ToArray());
        tex.Apply();
        return tex;
    }

    [Theory]
    [InlineData(false, false, "New best: 12,345 points riding as Vesk!")]
    [InlineData(false, true, "I scored 12,345 riding as Vesk!")]
    [InlineData(true, false, "New best: 12,345 points riding as Vesk!")]   // a zen run keeps the last scored run's flag
    public void The_end_of_run_text_names_the_score_and_rider_and_says_when_it_was_a_new_best(bool zenRun, bool beatenBefore, string expected)
    {
        character = Character.Type.Vesk;
        Flat();
        Rider(0f, 0f);
        Frames(1);
        // The run scores 12,345, so a previous best of 100 is beaten and one of 1,000,000 is not.
        stats.statsProfile.bestTotalScore = beatenBefore ? 1_000_000 : 100;
        score.currentScore = 12_345;
        if (zenRun)
        {
            // Banks the scored run first, which sets the new-best flag, then switches to zen with
            // a fresh run. The text must still report the banked run's result.
            stats.EndOfRun();
            states.zenModeActive = true;
            stats.currentRun = new StatsManager.CurrentRun();
        }
        // Entering the state shows the screen first and banks the run after: the text must still hear of a new best.
        OpenEndOfRun();
        Frames(1);
        Assert.Equal(expected, social.cachedShareString);
        // The text is ready after one frame, but the screenshot comes later, so up to 100 frames
        // are allowed for it.
        Assert.True(FramesUntil(() => social.sharePrepared, 100));
        Frames(1);
        Assert.Equal(1, screenshots);
        Assert.NotNull(social.cachedScreenshot);
    }

    [Fact]
    public void The_end_of_run_screenshot_waits_for_the_rider_to_stop_and_leaving_first_takes_none()
    {
        Flat();
        var rider = Rider(0f, 0f);
        rider.speedScale = 0.5f;
        OpenEndOfRun();
        // Sixty frames on the screen with a moving rider: the wait must hold and nothing may be
        // captured.
        for (int i = 0; i < 60; i++) Slide(rider);
        Assert.Equal(0, screenshots);
        Assert.False(social.sharePrepared);

        // Off to the workshop while the rider still slides: the screen goes, and so does the wait.
        states.ChangeGameState(GameState.StoreEnd);
        for (int i = 0; i < 40; i++) Slide(rider);
        // The rider now stops, which is what the wait was for. A wait that had outlived its screen
        // would take its screenshot within these 40 frames.
        rider.speedScale = 0f;
        Frames(40);
        Assert.Equal(0, screenshots);
        Assert.False(social.sharePrepared);

        // Back on the screen with the rider at rest: one screenshot, once the screens have settled.
        states.ChangeGameState(GameState.EndOfRun);
        // The rider is at rest already, so only the screen transitions are left to wait for. The
        // message reports speed, state and position in case the wait runs out.
        Assert.True(FramesUntil(() => social.sharePrepared, 100), $"speed {rider.speedScale}, state {GameStateManager.currentGameState}, transitions {GUIManager.Instance!.transitionsInProgress}, at {rider.transform.Position}");
        Assert.False(GUIManager.Instance!.transitionsInProgress);
        Frames(1);
        Assert.Equal(1, screenshots);

        // A second end-of-run screen in the same scene reuses it.
        Run(social.PrepareEndOfRunShare());
        // The count must stay at one: the routine finds the share already prepared and captures
        // nothing new.
        Frames(5);
        Assert.Equal(1, screenshots);
    }

    [Fact]
    public void An_end_of_run_share_writes_its_picture_and_a_scene_load_removes_it()
    {
        social.cachedShareString = "I scored 5 riding as Teko!";
        social.cachedScreenshot = Picture(90);
        Run(social.WriteAndShare(SocialManager.Context.EndOfRun, new Vector2(0.5f, 0.1f)));
        Frames(2);
        string path = social.GetFullScreenshotPath(SocialManager.Context.EndOfRun)!;
        Assert.Equal(Application.PersistentDataPath + "/tekoscore.png", path);
        Assert.True(File.Exists(path));
        var shared = Assert.Single(sheet.shared);
        // The text serves as both title and subject, and the written picture is the only file
        // attached.
        Assert.Equal(("I scored 5 riding as Teko!", "I scored 5 riding as Teko!", path), (shared.title, shared.subject, shared.files.Single()));
        Assert.True(log.Contains("[SocialManager] shareImageWithNativeShareIntent(" + path + ")"));

        // Set by hand, because this test skipped the preparing routine and the scene load needs a
        // flag to reset.
        social.sharePrepared = true;
        // The managers survive reloads under the root manager.
        EngineObject.DontDestroyOnLoad(social.gameObject);
        Sandrift.Engine.Assets.SceneManager.LoadScene("scenes/widgets");
        Frames(2);
        Assert.Equal("widgets", Sandrift.Engine.Assets.SceneManager.GetActiveScene().Name);
        Assert.False(File.Exists(path), string.Join("\n", log.Entries.Select(e => e.Message)));
        Assert.False(social.sharePrepared);
        Sandrift.Engine.Assets.SceneManager.LoadScene("scenes/widgets");   // nothing left to delete: no complaint
        Frames(2);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("[SocialManager]"));
    }

    /// <summary>
    /// With no condition met the general photo text is used, with one met that entry is taken
    /// without a random draw, and with three met the choice is drawn.
    /// </summary>
    [Theory]
    [InlineData(0, "social_share_message_photo", false)]
    [InlineData(1, "share_b", false)]
    [InlineData(3, null, true)]
    public void A_photo_takes_a_text_whose_conditions_hold_drawing_only_between_several(int holding, string? key, bool drawn)
    {
        // At 100 along the course the range 0 to 1000 holds and 5000 to 6000 does not, so Near and
        // Far are a true and a false condition. An entry needs both of its conditions, so the
        // second one decides.
        Player.currentPosition = new Vector3(100f, 0f, 0f);
        Condition Near() => new() { type = Condition.Type.Distance, distance = new MinMaxInt { min = 0, max = 1000 } };
        Condition Far() => new() { type = Condition.Type.Distance, distance = new MinMaxInt { min = 5000, max = 6000 } };
        var names = new[] { "share_a", "share_b", "share_c", "share_d" };
        bool[] holds = holding switch
        {
            0 => new[] { false, false, false, false },
            1 => new[] { false, true, false, false },
            _ => new[] { true, true, false, true },
        };
        social.shareMessageConditions = names.Select((n, i) => new SocialManager.ShareMessageCondition
        {
            name = n, message = n, conditions = new[] { Near(), holds[i] ? Near() : Far() },
        }).ToArray();

        // Comparing the generator's state before and after shows whether a number was drawn, which
        // the returned text alone cannot tell.
        var before = Rng.State;
        string text = social.GetShareMessage();
        var after = Rng.State;
        Assert.Equal(drawn, (before.s0, before.s1, before.s2, before.s3) != (after.s0, after.s1, after.s2, after.s3));
        // A drawn text cannot be predicted, so any of the three entries that hold will do; share_c
        // must not appear.
        if (key != null) Assert.Equal(LocalisationManager.Localise(key), text);
        else Assert.Contains(text, new[] { "share_a", "share_b", "share_d" });
    }

    [Fact]
    public void The_game_complete_picture_is_written_and_shared_every_time_and_stays_loaded()
    {
        var screenshot = Picture(30);
        social.cachedScreenshot = screenshot;
        string path = social.GetFullScreenshotPath(SocialManager.Context.GameComplete)!;
        // On the second pass the cached picture is already the packaged one, so releasing the
        // replaced picture must not destroy it.
        for (int i = 0; i < 2; i++)
        {
            Run(social.WriteAndShare(SocialManager.Context.GameComplete, Vector2.Zero));
            Frames(2);
        }
        Assert.Equal(2, sheet.shared.Count);
        Assert.All(sheet.shared, s => Assert.Equal(("I completed every goal in the game!", path), (s.title, s.files.Single())));
        var packaged = social.GetGameCompleteImage()!;
        Assert.Same(packaged, social.cachedScreenshot);
        Assert.True(packaged);
        Assert.False(screenshot);   // the screenshot it replaced is released
        var written = Texture2D.LoadFile(path)!;
        Assert.Equal((packaged.Width, packaged.Height), (written.Width, written.Height));
        // The file is read back and compared by size and centre pixel, which shows that the
        // packaged image was written and not the small screenshot.
        Assert.Equal(packaged.GetPixel(packaged.Width / 2, packaged.Height / 2), written.GetPixel(written.Width / 2, written.Height / 2));
    }

    [Fact]
    public void Without_a_picture_nothing_is_written_and_no_sheet_opens()
    {
        Run(social.WriteAndShare(SocialManager.Context.EndOfRun, Vector2.Zero));
        Frames(2);
        Assert.Empty(sheet.shared);
        Assert.True(log.Contains("[SocialManager] No picture to write", LogLevel.Error));
        Assert.False(File.Exists(social.GetFullScreenshotPath(SocialManager.Context.EndOfRun)!));
    }

    [Fact]
    public void A_picture_held_open_elsewhere_is_waited_for_three_seconds_and_the_share_goes_on_all_the_same()
    {
        string path = social.GetFullScreenshotPath(SocialManager.Context.Photo)!;
        Assert.True(social.SaveTextureToFile(Picture(60), path));
        // The share follows the wait without looking at its outcome, so a picture that stays
        // locked delays the sheet but does not cancel it.
        System.Collections.IEnumerator WaitThenShare()
        {
            yield return social.WaitForImage(path);
            social.Share("photo", path, null, Vector2.Zero);
        }
        // Opened with no sharing, so another attempt to open the file fails for as long as the
        // block lasts.
        using (var held = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.True(social.IsFileLocked(path));
            Run(WaitThenShare());
            Frames(140);   // 2.8 s
            Assert.Empty(sheet.shared);
            // At 50 frames a second this makes 152 frames, or 3.04 s, just past the limit of three
            // seconds.
            Frames(12);
            Assert.True(log.Contains("[SocialManager] Image not found: " + path, LogLevel.Error));
            Assert.Single(sheet.shared);
        }
        // One line for the wait (and one for the direct test above), not one a frame.
        Assert.Equal(2, log.Entries.Count(e => e.Message.StartsWith("[SocialManager] " + path + " cannot be opened")));
        Assert.False(social.IsFileLocked(path));
    }

    /// <summary>
    /// A parent step, a subfolder, a bare parent folder and an empty name: each must give a null
    /// path, and then neither saving nor sharing goes ahead.
    /// </summary>
    [Theory]
    [InlineData("../escape.png")]
    [InlineData("sub/escape.png")]
    [InlineData("..")]
    [InlineData("")]
    public void An_image_name_that_is_not_a_plain_file_name_is_refused(string name)
    {
        social.screenshotPhotoPath = name;
        social.cachedScreenshot = Picture(10);
        Assert.Null(social.GetFullScreenshotPath(SocialManager.Context.Photo));
        Run(social.WriteAndSave(SocialManager.Context.Photo));
        Run(social.WriteAndShare(SocialManager.Context.Photo, Vector2.Zero));
        Frames(2);
        Assert.Empty(sheet.shared);
        // Looks one level above the data folder, where "../escape.png" would have ended up had the
        // name been joined to the path unchecked.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(Application.PersistentDataPath)!, "escape.png")));
        Assert.True(log.Contains("[SocialManager] Image name", LogLevel.Error));
    }

    [Fact]
    public void The_designers_photo_texts_load_with_their_conditions_and_exist_in_every_language()
    {
        var template = Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/managers/SocialManager")!;
        var entries = template.GetComponent<SocialManager>()!.shareMessageConditions;
        Assert.Equal(new[] { "Night crossing", "High jump" }, entries.Select(e => e.name).ToArray());
        // The order of the conditions matters here, because the checks that follow pick them by
        // index.
        Assert.Equal(new[] { Condition.Type.TimeOfDay, Condition.Type.OverChasm }, entries[0].conditions.Select(c => c.type).ToArray());
        Assert.True(entries[0].conditions[1].overChasm);
        Assert.Equal(12f, entries[1].conditions[0].height.min);
        foreach (var language in new[] { "English", "Arabic", "Hindi" })
        {
            Localization.language = language;
            foreach (var e in entries)
            {
                Assert.True(LocalisationManager.HasKey(e.message), e.message);
                // A text equal to its key would put the raw key on the player's screen.
                Assert.NotEqual(e.message, LocalisationManager.Localise(e.message));
            }
        }
        Assert.False(log.Contains("[Assets]", LogLevel.Error));
    }

    [Theory]
    [InlineData("01 Share", "share_done_shared")]
    [InlineData("02 Save", "share_done_saved")]
    public void The_end_cards_share_and_save_buttons_say_on_screen_that_the_picture_went_out(string button, string key)
    {
        OpenEndOfRun();
        // Lets the screen settle before its buttons are looked up and pressed.
        Frames(40);
        var press = EndOfRun.shareButtonTable!.transform.Find(button)!.GetComponent<GuiSocialShareButton>()!;
        var done = press.doneLabel!;
        // The label is hidden by an alpha of 0, so the checks read its colour and not only whether
        // its object is active.
        Assert.Equal(0f, done.color.a);

        // No picture: nothing written, so nothing claimed.
        social.cachedScreenshot = null;
        press.OnClick();
        Frames(5);
        Assert.Equal(0f, done.color.a);

        social.cachedScreenshot = Picture(90);
        press.OnClick();
        Frames(5);
        Assert.True(done.gameObject.ActiveInHierarchy);
        Assert.Equal(1f, done.color.a);
        Assert.Equal(LocalisationManager.Localise(key), done.text);
        Assert.NotEqual(key, done.text);
        // Showing and fading times are in seconds and turned into frames at 50 a second, with 10
        // to spare; 2 s and 1 s, for example, would give 160 frames.
        Frames((int)((press.doneShowTime + press.doneFadeTime) * 50f) + 10);
        Assert.Equal(0f, done.color.a);
    }
}
