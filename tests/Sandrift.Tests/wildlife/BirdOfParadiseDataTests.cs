using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.Tests.Flow;
using Sandrift.Wildlife;

namespace Sandrift.Tests.Wildlife;

public class BirdOfParadiseDataTests : FlowFixture
{
    // The bird is lent from its pool ahead of the rider, as the course places it: where the course's own
    // placement first puts one depends on the whole run before it, which the test should not.
    [Fact]
    public void The_bird_of_paradise_stands_low_in_its_palette_wakes_flies_along_and_kicks_up_sand()
    {
        BasicTutorialDone();
        SceneManager.LoadScene("main");
        Assert.True(RunUntilTitle(), "the intro ends on the title");
        GameStateManager.Instance!.ChangeGameState(GameState.Gameplay);
        host.RunSeconds(2f);

        var template = AssetDatabase.Load<GameObject>("templates/wildlife/BirdOfParadise")!;
        var data = template.GetComponent<ItemData>()!;
        var ahead = Player.currentPosition.X + 60f;
        var ground = TerrainManager.GetTerrainBelow(new Vector3(ahead, Player.currentPosition.Y, 0f));
        Assert.True(ground.found, "course under the place ahead");
        var copy = PoolManager.SpawnPrefab(template, new Vector3(ahead, ground.y, 0f) + data.GetPositionOffset(), Quaternion.Identity, Vector3.One, true, false, null)!;
        var bird = copy.GetComponent<BirdOfParadise>()!;

        bool stoodLow = false, followed = false, sand = false;
        for (int i = 0; i < 240 && !(stoodLow && followed && sand); i++)
        {
            host.RunSeconds(0.1f);
            if (!copy.ActiveInHierarchy) break;
            if (bird.currentState == BirdOfParadise.State.Perch && i > 2)
            {
                // On the ground just above the sand, on a palm's crown, or hung on a rail's line.
                var below = TerrainManager.GetTerrainBelow(bird.transform.Position);
                stoodLow |= (below.found && below.height < 0.6f) || bird.railObject!.attachedLine != null || bird.perch != null;
            }
            followed |= bird.currentState == BirdOfParadise.State.Follow;
            // Flying low it kicks up sand from the ground under it.
            var spray = bird.sandParticleSystem!;
            if (bird.currentState >= BirdOfParadise.State.Wake && spray.particleCount > 0)
            {
                var grain = spray.GetParticlePosition(0);
                var under = TerrainManager.GetTerrainBelow(grain);
                sand |= under.found && under.height < 3f && MathF.Abs(grain.X - bird.transform.Position.X) < 8f;
            }
        }
        Assert.True(stoodLow, $"the bird stands on what is below it, not in the air where it was placed ({bird.transform.Position})");
        Assert.True(followed, "the bird woke and flew along");
        Assert.True(sand, "flying low, the bird kicked up sand");
        Assert.Contains(bird, BirdPerchManager.Instance!.birdsOfParadise);

        // Every code grey repainted: each vertex takes a colour of its palette, the tail its gradient.
        var palette = bird.currentPalette!;
        Assert.Contains(palette, bird.birdType!.palettes);
        var colours = palette.colorSwaps.Select(s => s.to).Append(palette.fallbackColor).ToList();
        Assert.Equal(3, bird.colorise!.meshes.Length);
        Assert.All(bird.colorise.meshes, entry =>
        {
            var shown = entry.mf!.sharedMesh!;
            Assert.Same(entry.generatedMesh, shown);
            var painted = shown.Colors.ToArray();
            Assert.Equal(shown.VertexCount, painted.Length);
            Assert.All(painted, c => Assert.Contains(c, colours));
        });
        Assert.Same(palette.tailColor, bird.tail!.lineRenderer!.colorGradient);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}
