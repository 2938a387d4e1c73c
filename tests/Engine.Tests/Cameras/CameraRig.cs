/*
 * Builds the world that the camera tests share and drives it frame by frame. The host comes first
 * because scene objects are created without naming a world.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.Cameras;

/// <summary>A host with a real camera and a brain, and a helper for placing virtual cameras.</summary>
internal sealed class CameraRig
{
    public CameraRig()
    {
        Host = new HeadlessHost();
        var obj = new SceneObject("Main Camera");
        Camera = obj.AddComponent<Camera>();
        Brain = obj.AddComponent<CameraBrain>();
    }

    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public CameraBrain Brain { get; }

    public Vector3 Shown => Camera.Transform.Position;

    /// <summary>
    /// The callback runs before the component wakes, so the camera never takes part with a default
    /// priority or position.
    /// </summary>
    public VirtualCamera AddCamera(string name, Vector3 position, int priority = 0, float fov = 60f) =>
        new SceneObject(name).AddComponent<VirtualCamera>(c =>
        {
            c.Transform.Position = position;
            c.Priority = priority;
            c.FieldOfView = fov;
        });

    public void Step(int frames = 1) => Host.StepFrames(frames);
}
