using System.Globalization;
using HVGameplay;

namespace Searchlight.Content.Data;

/// <summary>
/// The level list: ten levels of one to three stages, each stage its own city scene; after the last level the
/// last three replay forever.
/// </summary>
public static class LevelList
{
    public const int LoopedLevelBuffer = 3;

    /// <summary>Stages per level, in order.</summary>
    public static readonly int[] StagesPerLevel = [1, 2, 2, 3, 2, 3, 3, 2, 3, 3];

    public static string StageSceneName(int level, int stage) =>
        string.Format(CultureInfo.InvariantCulture, "City-L{0:00}-S{1}", level + 1, stage + 1);

    /// <summary>The stage's place in <see cref="AllStages"/>: the id its ghost recordings are filed under.</summary>
    public static int CourseId(int level, int stage)
    {
        int id = 0;
        for (int l = 0; l < level && l < StagesPerLevel.Length; l++)
        {
            id += StagesPerLevel[l];
        }
        return id + stage;
    }

    public static IEnumerable<(string Name, int Level, int Stage)> AllStages()
    {
        for (int level = 0; level < StagesPerLevel.Length; level++)
        {
            for (int stage = 0; stage < StagesPerLevel[level]; stage++)
            {
                yield return (StageSceneName(level, stage), level, stage);
            }
        }
    }

    public static MultiSceneListData Create() => new()
    {
        levels = StagesPerLevel.Select((stages, level) => new MultiSceneListData.SceneData
        {
            clientId = $"level-{level + 1}",
            scenes = Enumerable.Range(0, stages).Select(s => new SceneReference(StageSceneName(level, s))).ToArray(),
        }).ToArray(),
    };
}
