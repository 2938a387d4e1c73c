using System.Numerics;
using System.Runtime.InteropServices;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// A rival helicopter flown by a <see cref="GhostPlayer"/>: this object follows the recorded flight in the stage
/// root's space, its body flies <see cref="m_body"/>'s offset beside that path, its searchlight goes where the
/// recorded one went (shifted by part of the same offset), and each recorded moment scores on its ranking entry.
/// It moves from the start of the stage until the round is over. The rubber band speeds it up while the player is
/// ahead of it and slows it down while the player is behind.
/// </summary>
public sealed class RivalPilot : Component, IGhostPlayer
{
    /// <summary>Metres of lead that change the pace by the whole band.</summary>
    public const float RUBBER_BAND_METRES = 60f;
    public const float MIN_PACE = 0.85f;
    public const float MAX_PACE = 1.15f;

    /// <summary>How much of the body's side offset the rival's searchlight takes, so the discs do not sit on one another.</summary>
    public const float LIGHT_OFFSET_SHARE = 0.3f;

    public Transform? m_body;
    public Transform? m_light;
    public RankedPlayer? m_rank;
    public PursuitMoments? m_moments;

    private bool m_started;
    private bool m_roundOver;
    private bool m_finished;
    private readonly List<(int Moment, float Seconds)> m_scored = new();

    /// <summary>The competitor this rival stands for in the cup.</summary>
    public TournamentCompetitorBase? Competitor { get; set; }

    public bool Finished => m_finished;

    public IReadOnlyList<(int Moment, float Seconds)> Scored => m_scored;

    protected override void Awake()
    {
        GameplayEvents.GameStarted += OnGameStarted;
        GameplayEvents.GameOver += OnRoundOver;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= OnGameStarted;
        GameplayEvents.GameOver -= OnRoundOver;
    }

    /// <summary>Stops scoring and moving: the player's round is decided.</summary>
    public void EndRound() => m_roundOver = true;

    /// <summary>The ghost that flies this rival.</summary>
    public GhostPlayer? m_ghost;

    /// <summary>Points of the moments the recording still holds ahead of playback, scored at the time each would be reached.</summary>
    public int RemainingPoints()
    {
        var data = m_ghost?.GhostData;
        if (data == null || m_ghost == null)
        {
            return 0;
        }
        float now = m_moments?.Elapsed ?? 0f;
        int points = 0;
        // The last frame is never played (reaching it finishes the ghost), so neither are its events.
        for (int i = m_ghost.LastFrame + 1; i < data.m_frames.Count - 1; i++)
        {
            int mask = data.m_frames[i].events;
            float at = now + MathF.Max(0f, i / data.m_frameRate - m_ghost.PlaybackTime);
            for (int bit = 0; bit < 32; bit++)
            {
                if ((mask & (1 << bit)) != 0)
                {
                    points += CupScoring.Points(bit, at);
                }
            }
        }
        return points;
    }

    public bool IsMoving() => m_started && !m_roundOver && !m_finished;

    public void SetRecordData(Vector3 position, Quaternion rotation, List<GhostManager.Metadata>? metadata)
    {
        Transform.LocalPosition = position;
        Transform.LocalRotation = rotation;
        if (m_light == null || metadata == null)
        {
            return;
        }
        // Over a span: the list's own enumerator over this struct is compiled on first use, and the first rival's
        // first recorded frame then stalled a frame by a millisecond or two.
        foreach (var item in CollectionsMarshal.AsSpan(metadata))
        {
            if (item.key == GhostRecorder.LIGHT_POSITION)
            {
                var side = m_body != null ? m_body.LocalPosition * LIGHT_OFFSET_SHARE : Vector3.Zero;
                var offset = Vector3.Transform(new Vector3(side.X, 0f, side.Z), rotation);
                m_light.LocalPosition = item.vector3Value.ToVector3() + offset;
            }
        }
    }

    public void TriggerEvent(int recordedEvent, List<GhostManager.Metadata>? metadata)
    {
        float seconds = m_moments?.Elapsed ?? 0f;
        m_scored.Add((recordedEvent, seconds));
        m_rank?.AddPoints(CupScoring.Points(recordedEvent, seconds));
    }

    public void Finish() => m_finished = true;

    public float RubberBandingValue()
    {
        var player = GameManager.Exist ? GameManager.Instance!.Helicopter : null;
        if (player == null || Transform.Parent == null)
        {
            return 1f;
        }
        var lead = Vector3.Dot(Transform.Parent.InverseTransformPoint(player.Transform.Position) - Transform.LocalPosition,
            Transform.Parent.InverseTransformDirection(player.Transform.Forward));
        return float.IsFinite(lead) ? Math.Clamp(1f + lead / RUBBER_BAND_METRES, MIN_PACE, MAX_PACE) : 1f;
    }

    private void OnGameStarted() => m_started = true;

    private void OnRoundOver() => m_roundOver = true;
}
