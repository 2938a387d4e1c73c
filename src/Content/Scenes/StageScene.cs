using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Content.Scenes;

/// <summary>
/// One stage: a city block seeded by its level and stage, the helicopter with its cameras, and the scene root
/// that chains stages end to end.
/// </summary>
public static class StageScene
{
    /// <summary>Where a stage's city starts and ends along +z, in its own axes; the next stage starts at the end.</summary>
    public const float StartZ = -30f;
    public const float EndZ = 70f;

    public static Action<Scene> Builder(int level, int stage) => _ => Build(level, stage);

    public static void Build(int level, int stage)
    {
        var root = new SceneObject($"Stage L{level + 1} S{stage + 1}");
        root.AddComponent<SceneRoot>(r =>
        {
            r.m_startPosition = new Vector3(0, 0, StartZ);
            r.m_endPosition = new Vector3(0, 0, EndZ);
        });
        var city = new CityBlockBuilder(20260000 + level * 10 + stage).Build();
        city.Transform.SetParent(root.Transform, worldPositionStays: false);

        var helicopter = VehicleBuilder.Helicopter(new Vector3(3f, 16f, -12f));
        helicopter.Transform.SetParent(root.Transform, worldPositionStays: false);
        helicopter.AddComponent<Helicopter>();

        AddCamera(root.Transform, GameCamera.START, new Vector3(0f, 30f, -52f), Rotation.Euler(24f, 0f, 0f), 55f, start: true);
        AddCamera(helicopter.Transform, GameCamera.GAMEPLAY, new Vector3(0f, 14f, -16f), Rotation.Euler(58f, 0f, 0f), 60f);
        AddCamera(helicopter.Transform, GameCamera.SNIPER, new Vector3(0f, 2f, 4f), Rotation.Euler(62f, 0f, 0f), 40f);
    }

    private static void AddCamera(Transform parent, string id, Vector3 localPosition, Quaternion localRotation, float fov, bool start = false)
    {
        var obj = new SceneObject(id + " Camera", parent);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalRotation = localRotation;
        obj.AddComponent<VirtualCamera>(c => c.FieldOfView = fov);
        obj.AddComponent<GameCamera>(g =>
        {
            g.m_cameraId = id;
            g.m_startCamera = start;
        });
    }
}
