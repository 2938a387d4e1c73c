using System.Numerics;
using Searchlight.Content.City;
using Searchlight.Content.Data;
using Searchlight.Content.Pursuit;
using Searchlight.Engine;

namespace Searchlight.Content.Scenes;

/// <summary>
/// One stage: the seeded city of its level and stage (roads, traffic, buildings, the route, the suspect's road and
/// its triggers, the scene root that chains stages), the helicopter on the route, and the "Start" camera.
/// </summary>
public static class StageScene
{
    public static Action<Scene> Builder(int level, int stage) => _ => Build(level, stage);

    public static CityLayout Build(int level, int stage)
    {
        int seed = level * 7 + stage;
        var layout = CityGenerator.Build(level, stage, SuspectCarTemplate.PaintFor(seed));
        var helicopter = PursuitRig.BuildHelicopter(layout.Root.Transform, layout.Route);
        Cup.RivalSquadron.Build(layout.Root.Transform, helicopter, LevelList.CourseId(level, stage));
        var routeStart = layout.Route.GetLocalPoint(0f);
        var ahead = layout.Route.GetLocalPoint(layout.Route.DistanceToRelative(60f));
        PursuitRig.BuildStartCamera(layout.Root.Transform,
            position: new Vector3(routeStart.X, 0f, routeStart.Z) + new Vector3(0f, 34f, -34f),
            lookAt: new Vector3(ahead.X, 0f, ahead.Z));
        LivingCity.Build(layout, seed);
        return layout;
    }
}
