/*
 * Feeds drag values between 0 and 1 to the crossover scenery's UpdateTransition and checks what it
 * does to sky, camera, rider, balloon, backgrounds and sound. The first class builds a small scene
 * by hand in its constructor, while the other two load the shipped "main" scene and wait for the
 * title. The order of drag calls inside a test matters, because the scenery remembers the clock
 * speed it found and whether the trigger point was passed. Sound events are read back from the
 * fixture's recorded audio calls, and the page's links are caught by a replaced link opener.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Services;

/// <summary>The crossover scenery driven by the title's drag value, with a lighting manager, camera and rider.</summary>
public class BrevanderCrossoverSceneTests : StartupFixture
{
    readonly BrevanderCrossoverScene scene;
    readonly LightingManager lighting;
    readonly CameraScript cam;
    readonly GameObject rider, main, crossoverParent, crossoverBackground, toggledActive, balloon;
    readonly SpriteRenderer mainSprite;

    public BrevanderCrossoverSceneTests()
    {
        // The speed of 200 is set before any drag, so it is the value the scenery must save on
        // entry and give back on leaving.
        lighting = new GameObject("Lighting").AddComponent<LightingManager>();
        lighting.clockSpeed = 200f;
        cam = new GameObject("Camera").AddComponent<CameraScript>();
        // No field hands the rider to the scenery; the object carries the name the scenery
        // publishes, and the tests expect it to be moved.
        rider = new GameObject(BrevanderCrossoverScene.PlayerAndBoardName);
        rider.transform.Position = new Vector3(10, 5, 0);
        main = new GameObject("Main Scenery");
        mainSprite = new GameObject("Dune").AddComponent<SpriteRenderer>();
        mainSprite.transform.SetParent(main.transform, false);
        toggledActive = new GameObject("Title Hills");
        crossoverParent = new GameObject("Crossover Scenery");
        crossoverBackground = new GameObject("Crossover Background");
        // Starts hidden so that the swap past the trigger point is what makes it visible.
        crossoverBackground.SetActive(false);
        balloon = new GameObject("Balloon");
        var center = new GameObject("Crossover Center");
        // The X of -120 returns as the camera's custom offset once the crossover state is entered.
        center.transform.Position = new Vector3(-120, 0, 0);

        var go = new GameObject("Crossover");
        // The object is inactive while the component is added and its fields are filled, so its
        // wake-up runs at SetActive(true) with everything in place.
        go.SetActive(false);
        scene = go.AddComponent<BrevanderCrossoverScene>();
        scene.crossoverSceneParent = crossoverParent;
        scene.mainBackgroundElementsToToggleRenderers = new[] { main };
        scene.mainBackgroundElementsToToggleActive = new[] { toggledActive };
        scene.crossoverBackgroundElements = new[] { crossoverBackground };
        scene.largeBalloon = balloon;
        scene.crossoverSceneCenter = center.transform;
        scene.balloonPosition = new(new Vector3(0, -50, 0), new Vector3(0, 50, 0));
        scene.maxBalloonRotation = 40f;
        go.SetActive(true);
    }

    /// <summary>
    /// Gives the crossover ambience events posted so far, in posting order and with repeats, so a
    /// test can tell a second post from a single one.
    /// </summary>
    List<string> Ambience() => audio.Calls.Where(c => c.Kind == "PostEvent" && c.Name.StartsWith("game_ambience_crossover", StringComparison.Ordinal)).Select(c => c.Name).ToList();

    [Fact]
    public void TheCrossoverStateStartsAboveAHairAndLeavingRestoresClockWeatherRiderAndCamera()
    {
        // The parent was created active, so finding it hidden here shows that the scenery put it
        // away on waking, before any drag.
        Assert.False(crossoverParent.ActiveSelf);

        // 0.01 itself still counts as outside the crossover: no clock speed is saved and the
        // lighting keeps running.
        scene.UpdateTransition(0.01f);
        Assert.Null(scene.clockSpeedBeforeCrossover);
        Assert.True(lighting.enabled);

        // The first value above the limit enters the state: the speed of 200 is saved, the clock
        // stops, and the rider is lifted by 300, from Y 5 to 305.
        scene.UpdateTransition(0.011f);
        Assert.Equal(200f, scene.clockSpeedBeforeCrossover);
        Assert.Equal((0f, false, false), (lighting.clockSpeed, lighting.autoWeather, lighting.enabled));
        Assert.True(crossoverParent.ActiveSelf && balloon.ActiveSelf);
        Assert.Equal(new Vector3(10, 305, 0), rider.transform.Position);
        Assert.True(cam.useCustomOffset);
        Assert.Equal(-120f, cam.customOffset.X);

        // Balloon height and turn follow the drag linearly: -50 + 0.75 * 100 = 25 for Y, and 0.75
        // * 40 = 30 degrees.
        scene.UpdateTransition(0.75f);
        Assert.Equal(new Vector3(0, 25, 0), balloon.transform.Position);
        Assert.Equal(30f, balloon.transform.EulerAngles.Y, 3);

        // Going back to 0 undoes the entry: the saved speed returns to the clock and the saved
        // value becomes null again, which marks that nothing is held.
        scene.UpdateTransition(0f);
        Assert.Null(scene.clockSpeedBeforeCrossover);
        Assert.Equal((200f, true, true), (lighting.clockSpeed, lighting.autoWeather, lighting.enabled));
        Assert.False(crossoverParent.ActiveSelf || balloon.ActiveSelf);
        Assert.Equal(new Vector3(10, 5, 0), rider.transform.Position);
        Assert.Equal((0f, false), (cam.pauseScale, cam.useCustomOffset));
    }

    [Fact]
    public void TheBackgroundSwapsStrictlyPastTheTriggerPointAndPostsEachAmbienceOnce()
    {
        // The first drag below the trigger point already posts the exit ambience, although no swap
        // has taken place yet.
        scene.UpdateTransition(0.2f);
        Assert.Equal(new[] { "game_ambience_crossover_exit" }, Ambience());
        // 0.5 belongs to neither side: reached from below it posts no start, and reached from
        // above, further down, it posts no exit.
        scene.UpdateTransition(0.5f);
        Assert.Single(Ambience());

        // 0.7 makes the swap and posts the start event; 0.9 stays on the same side and must add
        // nothing.
        scene.UpdateTransition(0.7f);
        scene.UpdateTransition(0.9f);
        Assert.Equal(new[] { "game_ambience_crossover_exit", "game_ambience_crossover_start" }, Ambience());
        Assert.True(scene.triggerPointPassed);
        // The main scenery is hidden through the renderer found on its child, whereas the title
        // hills are switched off as a whole object.
        Assert.False(mainSprite.enabled);
        Assert.False(toggledActive.ActiveSelf);
        Assert.True(crossoverBackground.ActiveSelf);

        scene.UpdateTransition(0.5f);
        Assert.Equal(2, Ambience().Count);
        // 0.4 swaps back and posts the second exit; 0.3 stays below and posts nothing more.
        scene.UpdateTransition(0.4f);
        scene.UpdateTransition(0.3f);
        Assert.Equal(new[] { "game_ambience_crossover_exit", "game_ambience_crossover_start", "game_ambience_crossover_exit" }, Ambience());
        Assert.True(mainSprite.enabled && toggledActive.ActiveSelf);
        Assert.False(crossoverBackground.ActiveSelf);
    }

    [Fact]
    public void WithoutLightingOrCameraTheStatesAndSwapStillFollowTheDrag()
    {
        // DestroyImmediate removes both objects at once, so the next drag already runs without
        // them, with no frame in between.
        EngineObject.DestroyImmediate(lighting.gameObject);
        EngineObject.DestroyImmediate(cam.gameObject);
        // Counted after the removal, so the comparison at the end covers errors logged by the
        // drags alone.
        int errors = log.Entries.Count(e => e.Level == LogLevel.Error);
        scene.UpdateTransition(0.8f);
        // The saved speed doubles as the mark of the crossover state, so it must be set even with
        // no lighting manager to read it from.
        Assert.NotNull(scene.clockSpeedBeforeCrossover);
        Assert.True(scene.triggerPointPassed);
        scene.UpdateTransition(0f);
        Assert.Null(scene.clockSpeedBeforeCrossover);
        Assert.False(scene.triggerPointPassed);
        Assert.Equal(errors, log.Entries.Count(e => e.Level == LogLevel.Error));
    }
}

/// <summary>The shipped title scene's crossover scenery against the real lighting and camera.</summary>
public class ShippedCrossoverSceneTests : Sandrift.Tests.Flow.FlowFixture
{
    [Fact]
    public void DraggingToTheCrossoverAndBackFreezesAndRestoresTheShippedSky()
    {
        Sandrift.Engine.Assets.SceneManager.LoadScene("main");
        Assert.True(RunUntilTitle(), "the intro ends on the title");
        var scene = BrevanderCrossoverScene.Instance!;
        Assert.NotNull(scene.brevanderLighting);
        Assert.False(scene.crossoverSceneParent!.ActiveSelf);
        var lighting = LightingManager.Instance!;
        // Speed and rider position are read before the first drag, since the drag changes both and
        // the end of the test needs the untouched values.
        float speed = lighting.clockSpeed;
        var rider = GameObject.Find(BrevanderCrossoverScene.PlayerAndBoardName)!;
        var at = rider.transform.Position;

        var balloon = scene.largeBalloon!;
        var background = scene.crossoverBackgroundElements.Single();
        // 0.3 lies inside the crossover state but below the swap, so the balloon shows while the
        // new background is still hidden.
        scene.UpdateTransition(0.3f);
        Assert.True(balloon.ActiveInHierarchy && balloon.GetComponent<MeshRenderer>()!.sharedMaterial != null);
        Assert.False(background.ActiveSelf);
        // Height and flare at 0.3 are kept for comparison with 0.8; the test asks for growth, not
        // for exact shipped values.
        float low = balloon.transform.Position.Y, dim = scene.crossoverSunFlare!.alpha;
        scene.UpdateTransition(0.8f);
        Assert.Equal(0f, lighting.clockSpeed);
        Assert.True(scene.triggerPointPassed);
        // Past the swap the sibling game's ridges stand in; the balloon has risen and the flare grown.
        Assert.True(background.ActiveInHierarchy);
        Assert.True(balloon.transform.Position.Y > low && scene.crossoverSunFlare.alpha > dim, $"balloon {low} -> {balloon.transform.Position.Y}, flare {dim} -> {scene.crossoverSunFlare.alpha}");
        Assert.Equal(at.Y + 300f, rider.transform.Position.Y, 3);
        Assert.Equal(0f, scene.titlePanel!.alpha);
        scene.UpdateTransition(0f);
        Assert.Equal(speed, lighting.clockSpeed);
        Assert.Equal(at, rider.transform.Position);
        Assert.False(balloon.ActiveInHierarchy || background.ActiveInHierarchy);
        // One event per stage of the drag: exit at 0.3, start at 0.8, exit again at 0.
        Assert.Equal(new[] { "game_ambience_crossover_exit", "game_ambience_crossover_start", "game_ambience_crossover_exit" },
            audio.Calls.Where(c => c.Kind == "PostEvent" && c.Name.StartsWith("game_ambience_crossover", StringComparison.Ordinal)).Select(c => c.Name));
    }
}

/// <summary>The shipped crossover page of the title screen: what it shows and where its buttons lead.</summary>
public class ShippedCrossoverPageTests : Sandrift.Tests.Flow.FlowFixture
{
    [Fact]
    public void WithoutTheSiblingGameThePageOffersItsStoresAndEveryButtonOpensItsOwnLink()
    {
        var opened = new List<string>();
        // The opener is static, so links land in the list instead of being opened, and the finally
        // block must reset it or later tests would write into this list.
        Sandrift.Engine.UI.LinkOpener.opener = opened.Add;
        try
        {
            // A fresh profile's title keeps to its standard page until the first tutorial is done.
            BasicTutorialDone();
            Sandrift.Engine.Assets.SceneManager.LoadScene("main");
            Assert.True(RunUntilTitle(), "the intro ends on the title");
            var title = Sandrift.UI.GuiTitleScreen.Instance!;
            // Passing true also searches inactive children, so a hidden page is still found and
            // the activity check below is what reports it.
            var page = title.GetComponentInChildren<BrevanderCrossoverActions>(true)!;
            Assert.NotNull(page);
            Assert.True(page.gameObject.ActiveInHierarchy);
            Assert.Equal(3, page.appStoreButtons.Length);
            Assert.All(page.appStoreButtons, b => Assert.True(b.ActiveSelf));
            Assert.False(page.emailGroup!.ActiveSelf);
            Assert.Same(page.appStoreButtons[1], title.crossoverAppStoreButton);

            var buttons = page.GetComponentsInChildren<Sandrift.Engine.UI.UIButton>(true);
            // Inactive buttons are skipped because a player could not press them; the links then
            // come out in the order the buttons were found, which the expected list relies on.
            foreach (var b in buttons)
                if (b.gameObject.ActiveInHierarchy) b.onClick.Invoke();
            var links = StoreLinkSettings.Current;
            Assert.Equal(new[]
            {
                links.appStorePage + links.brevanderAppStoreId,
                links.StorePageOf(links.brevanderPackage),
                links.tvStorePage + links.brevanderTvStoreId,
                links.socialPageA, links.socialPageB, links.socialPageC,
            }, opened);
            // The list comparison would still pass if two settings held the same address, so
            // distinctness is checked separately.
            Assert.Equal(6, opened.Distinct().Count());
            Assert.All(opened, u => Assert.StartsWith("https://", u));
        }
        finally
        {
            Sandrift.Engine.UI.LinkOpener.opener = null;
        }
    }
}
