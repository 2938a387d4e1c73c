using HVCore.SaveData;
using Searchlight.Engine;

namespace HVCore.Interface;

/// <summary>The scene component that supplies the project's buckets to the store; the base adds none.</summary>
public class SaveDataInterface : Component, SaveDataManager.IDelegate
{
    public virtual void CreateProjectBuckets(List<BucketBase> bucketsToAdd) { }
}

/// <summary>This game's buckets: the toolkit's keys, the gameplay placeholder and the tournaments.</summary>
public class ProjectSaveDataInterface : SaveDataInterface
{
    public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
    {
        bucketsToAdd.Add(new BucketGameplaySubmodule());
        bucketsToAdd.Add(new BucketGameplay());
        bucketsToAdd.Add(new BucketTournaments());
    }
}
