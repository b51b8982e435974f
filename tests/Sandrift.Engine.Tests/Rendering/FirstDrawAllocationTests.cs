/*
 * Checks that a line renderer copied from an inactive template can be switched on and drawn for
 * the first time without managed allocation. A quad is drawn for three frames beforehand, so costs
 * of the drawing path in general are paid before measuring starts.
 */
using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class FirstDrawAllocationTests : RenderFixture
{
    [Fact]
    public void A_pooled_renderer_of_a_kind_not_drawn_yet_draws_first_in_play_without_allocating()
    {
        backend.Record = false;
        var cam = MakeCamera(new Vector3(0f, 0f, -10f), orthographic: true);
        cam.orthographicSize = 5f;
        MakeQuad("Warm", new Vector3(-2f, 0f, 0f));
        host.Run(3);
        // A line with no material of its own: its kind's shared default is looked up when the copy is made.
        var template = new GameObject("Streak");
        var line = template.AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-1f, 1f, 0f), new Vector3(1f, 1f, 0f) });
        template.SetActive(false);
        var pooled = EngineObject.Instantiate(template);
        host.Run(2);

        // Counts calls of the measured lambda: the copy wakes on the second, so the first gives a
        // reading with it still inactive.
        int frame = 0;
        var perFrame = FrameAllocations.PerFrame(() =>
        {
            if (frame++ == 1) pooled.SetActive(true);
            host.Step();
        }, 6);
        Assert.True(perFrame.All(b => b <= 0), string.Join(", ", perFrame));
        Assert.Equal("Sandrift/Sprite (Default)", pooled.GetComponent<LineRenderer>()!.DrawMaterial.name);
    }
}
