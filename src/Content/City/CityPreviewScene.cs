using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.City;

/// <summary>
/// Preview scenes of the generated city seen from the gameplay camera's height above the avenue, for looking at
/// the generator's output in the window: "CityPreview" (level 1), "CityPreview-L2" and "CityPreview-L3" (the other
/// two moods) and "CityPreview-Wide" (level 1 from high up).
/// </summary>
public static class CityPreviewScene
{
    public const string Name = "CityPreview";

    public static void Register(World world)
    {
        world.Scenes.Register(Name, _ => Build(0, 0, height: 40f, pitch: 57f, z: 110f));
        world.Scenes.Register(Name + "-L2", _ => Build(1, 0, height: 40f, pitch: 57f, z: 250f));
        world.Scenes.Register(Name + "-L3", _ => Build(2, 0, height: 40f, pitch: 57f, z: 400f));
        world.Scenes.Register(Name + "-Wide", _ => Build(0, 0, height: 140f, pitch: 60f, z: 60f));
    }

    /// <summary>The city of a level and stage with a camera <paramref name="height"/> above the avenue at <paramref name="z"/>.</summary>
    public static CityLayout Build(int level, int stage, float height, float pitch, float z)
    {
        var layout = CityGenerator.Build(level, stage);
        var focus = layout.Avenue.GetLocalPoint(layout.Avenue.DistanceToRelative(z));
        float back = height / MathF.Tan(pitch * MathF.PI / 180f);
        var camera = new SceneObject("Preview camera") { Tag = Camera.MainCameraTag };
        camera.Transform.SetPositionAndRotation(focus + new Vector3(0f, height, -back * 0.55f), Rotation.Euler(pitch, 0f, 0f));
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.5f;
            c.FarClip = 600f;
            c.BackgroundColor = layout.Palette.Sky;
        });
        return layout;
    }
}
