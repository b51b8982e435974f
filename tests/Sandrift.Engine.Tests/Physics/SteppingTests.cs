/*
 * Checks that a frame turns its scaled time into whole physics steps and that the transform holds
 * the moved pose when the frame ends.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Engine.Tests.Physics;

public class SteppingTests : PhysicsFixture
{
    [Theory]
    [InlineData(0f, 0.04f, 0)]
    [InlineData(1f, 0.04f, 2)]
    [InlineData(0.5f, 0.04f, 1)]
    public void Frame_runs_as_many_steps_as_scaled_time_calls_for_and_writes_poses_after_each(float timeScale, float frame, int steps)
    {
        var go = Object("Box", new Vector2(0f, 10f));
        Box(go, Vector2.One);
        var rb = Body(go, RigidbodyType2D.Dynamic);
        // Without gravity and at 1 unit per second, x equals the simulated time: two steps give 2
        // * Step.
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(1f, 0f);
        Time.FixedDeltaTime = Step;
        Time.TimeScale = timeScale;
        int before = Physics2D.StepCount;

        Engine.Frame(frame);

        Assert.Equal(steps, Physics2D.StepCount - before);
        Assert.Equal(steps * Step, go.transform.Position.X, 5);
    }
}
