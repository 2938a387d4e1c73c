/*
 * Checks that a camera's viewport projection keeps up with its pose. One camera goes through a
 * series of changes, and after each one its answer must match that of a throwaway camera built at
 * the same world pose, so a result left over from an earlier pose shows as a mismatch.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.Rendering;

public class CameraProjectionTests
{
    private static Vector3 ProjectFromFreshCamera(Vector3 position, Quaternion rotation, Vector3 point)
    {
        var fresh = new SceneObject("fresh").AddComponent<Camera>();
        fresh.Transform.SetPositionAndRotation(position, rotation);
        var v = fresh.WorldToViewportPoint(point);
        SceneObject.DestroyImmediate(fresh.SceneObject);
        return v;
    }

    [Fact]
    public void A_camera_that_moved_turned_or_was_carried_by_its_parent_projects_as_a_camera_made_at_its_new_pose()
    {
        _ = new HeadlessHost(540, 960);
        var rig = new SceneObject("rig");
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.SetParent(rig.Transform);
        var point = new Vector3(3f, 1f, 20f);
        // The changes add up from step to step. The last two write only to the rig, so the
        // camera's world pose moves without its own transform being set.
        var steps = new Action[]
        {
            () => { },
            () => camera.Transform.Position = new Vector3(1f, 2f, -3f),
            () => camera.Transform.Rotation = Rotation.Euler(10f, 25f, 0f),
            () => rig.Transform.Position = new Vector3(-4f, 0f, 2f),
            () => rig.Transform.Rotation = Rotation.Euler(0f, -30f, 5f),
        };
        foreach (var step in steps)
        {
            step();
            var seen = camera.WorldToViewportPoint(point);
            // Asking twice with nothing changed between must give exactly the same answer.
            Assert.Equal(seen, camera.WorldToViewportPoint(point));
            Assert.Equal(ProjectFromFreshCamera(camera.Transform.Position, camera.Transform.Rotation, point), seen);
        }
    }
}
