/*
 * Runs the real main scene to check that perched birds appear and take their sprites from the
 * wildlife sheet, then tests the lookup of single atlas frames by key. The run test goes from a
 * finished tutorial through the title into gameplay, because birds are gathered while the run
 * moves along. The key test needs no scene and calls AtlasFrameSprites directly.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Rendering;
using Sandrift.Tests.Flow;
using Sandrift.Wildlife;

namespace Sandrift.Tests.Wildlife;

public class PerchBirdDataTests : FlowFixture
{
    [Fact]
    public void A_run_meets_a_flock_of_perched_birds_drawn_from_frames_of_the_wildlife_sheet()
    {
        BasicTutorialDone();
        SceneManager.LoadScene("main");
        Assert.True(RunUntilTitle(), "the intro ends on the title");
        GameStateManager.Instance!.ChangeGameState(GameState.Gameplay);
        // Birds behind the rider go back to the pool, so gather every bird seen on the way.
        var birds = new HashSet<Birds>();
        // Sixty samples half a second apart cover 30 seconds of play. The set holds each component
        // once, however many samples see it, and birds still in state None are left out.
        for (int i = 0; i < 60; i++)
        {
            host.RunSeconds(0.5f);
            foreach (var b in EngineObject.FindObjectsOfType<Birds>())
                if (b.gameObject.ActiveInHierarchy && b.transform.Parent?.gameObject.name.StartsWith("PerchBird") == true && b.state != Birds.State.None)
                    birds.Add(b);
        }
        Assert.True(birds.Count >= 3, $"a flock of at least three, saw {birds.Count}");
        var sheet = Resources.Load<Sandrift.Engine.Rendering.SpriteAtlas>("AssetPackages/HD/Textures/WildlifeHD")!;
        Assert.All(birds, b =>
        {
            Assert.Same(sheet.texture, b.spriteRenderer!.sprite!.texture);
        });
        // A frame key that fails to resolve while an animation plays is caught here through the
        // log, since the texture check sees just the sprite held at the end.
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("[Animator] No sprite"));
        // The pooled palms and lanterns bring their perch points: paradise on the palms, small birds' on the lanterns.
        var perches = BirdPerchManager.Instance!.birdPerches;
        Assert.Contains(perches, p => p.type == BirdPerch.Type.Paradise && p.transform.Parent?.gameObject.name.StartsWith("PlantPalm") == true);
        Assert.Contains(perches, p => p.type == BirdPerch.Type.Normal && p.transform.Parent?.gameObject.name.StartsWith("Lantern") == true);
    }

    /// <summary>
    /// A key has three parts joined by #: atlas path, sprite name and frame index. Index 2
    /// resolves; index 4, an unknown name, a missing index and -1 must each give null rather than a
    /// nearby frame or an exception.
    /// </summary>
    [Theory]
    [InlineData("AssetPackages/HD/Textures/WildlifeHD#bird_perch#2", true)]
    [InlineData("AssetPackages/HD/Textures/WildlifeHD#bird_perch#4", false)]
    [InlineData("AssetPackages/HD/Textures/WildlifeHD#no_such_sprite#0", false)]
    [InlineData("AssetPackages/HD/Textures/WildlifeHD#bird_perch", false)]
    [InlineData("AssetPackages/HD/Textures/WildlifeHD#bird_perch#-1", false)]
    public void Atlas_frame_keys_name_one_frame_and_nothing_else(string key, bool found)
    {
        var sprite = AtlasFrameSprites.Find(key);
        Assert.Equal(found, sprite != null);
        if (found)
        {
            // The lookup must return the very sprite object that the atlas entry holds for frame
            // 2, not an equal copy.
            var entry = Resources.Load<Sandrift.Engine.Rendering.SpriteAtlas>("AssetPackages/HD/Textures/WildlifeHD")!.GetEntry("bird_perch")!;
            Assert.Same(entry.Frame(2), sprite);
        }
    }
}
