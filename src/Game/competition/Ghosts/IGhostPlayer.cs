using System.Numerics;

namespace HVGameplay;

/// <summary>The controller a ghost drives: it receives the recorded pose and events and says whether and how fast the ghost may move.</summary>
public interface IGhostPlayer
{
    void SetRecordData(Vector3 position, Quaternion rotation, List<GhostManager.Metadata>? metadata);

    void TriggerEvent(int recordedEvent, List<GhostManager.Metadata>? metadata);

    /// <summary>The recording has run out; called once.</summary>
    void Finish();

    bool IsMoving();

    /// <summary>Multiplier of the playback pace while rubber-banding is on.</summary>
    float RubberBandingValue();
}
