/*
 * Checks which pose the rider's figure takes in a state and that its mesh follows the pose. The
 * mapping is tested through the static PoseFor, the drawing on a figure added to the rotation
 * object, where the mesh's Version tells whether it was rebuilt.
 */
using Sandrift.Engine.Rendering;
using Sandrift.Rider;

namespace Sandrift.Tests.Rider;

public class RiderFigureTests : RiderFixture
{
    [Theory]
    [InlineData(Player.PlayerState.sitting, RiderFigure.Pose.Seated)]
    [InlineData(Player.PlayerState.boarding, RiderFigure.Pose.Standing)]
    [InlineData(Player.PlayerState.jumping, RiderFigure.Pose.Standing)]
    [InlineData(Player.PlayerState.flipping, RiderFigure.Pose.Tucked)]
    [InlineData(Player.PlayerState.falling, RiderFigure.Pose.Sprawled)]
    public void Each_state_has_its_pose(Player.PlayerState state, RiderFigure.Pose pose) =>
        Assert.Equal(pose, RiderFigure.PoseFor(state));

    [Fact]
    public void The_figure_rides_the_rotation_object_and_is_rebuilt_in_place_when_the_pose_changes()
    {
        Flat();
        Rider(0f, 0f);
        var figure = player.rotateTrans!.gameObject.AddComponent<RiderFigure>();
        Frames(1);
        Assert.Equal(RiderFigure.Pose.Seated, figure.currentPose);
        var mesh = figure.GetComponent<MeshFilter>()!.sharedMesh!;
        int version = mesh.Version;
        Assert.True(mesh.VertexCount >= 8, "a board and a body");

        // Boarding runs its own frame before it changes the state, so the figure first sees the
        // new state in the frame after.
        Boarding(20f);
        Frames(1);
        Assert.Equal(RiderFigure.Pose.Standing, figure.currentPose);
        Assert.Same(mesh, figure.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.NotEqual(version, mesh.Version);
        // Taken again after the rebuild, as the mark for the five frames in which the pose stays
        // the same.
        version = mesh.Version;
        Frames(5);
        Assert.Equal(version, mesh.Version); // nothing rebuilt while the pose holds
    }
}
