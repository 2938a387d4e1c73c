using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Content.Cup;

/// <summary>
/// The cup's side of a stage: the pursuit's moments, the player's ranking entry scored from them, and one rival
/// helicopter per competitor of the round, each flying a recorded flight of this course beside the player's route.
/// With recording on, the player's own flight is recorded too.
/// </summary>
public sealed class RivalSquadron : Component
{
    /// <summary>Most rivals that fly at once, whatever the stored cup lists.</summary>
    public const int MAX_FLYING = 6;

    /// <summary>
    /// Where each rival's body flies relative to its recorded path (right, up, forward), in metres: lower than the
    /// player and ahead, over the avenue, where the gameplay camera sees the nearer ones.
    /// </summary>
    public static readonly Vector3[] Slots =
    [
        new(-5f, -9f, 12f), new(5f, -9f, 12f), new(-11f, -7f, 22f), new(11f, -7f, 22f), new(-16f, -5f, 30f), new(16f, -5f, 30f),
    ];

    /// <summary>Hull colours of the rivals, in slot order.</summary>
    public static readonly string[] Paints = ["#E5484D", "#3CCB5A", "#B57BFF", "#FF8A3D", "#3DD6E0", "#F2C230"];

    public Helicopter? m_helicopter;
    public PursuitMoments? m_moments;
    public int m_courseId;

    private RankedPlayer? m_player;
    private readonly List<RivalPilot> m_rivals = new();

    public IReadOnlyList<RivalPilot> Rivals => m_rivals;

    public RankedPlayer? Player => m_player;

    /// <summary>Adds the cup to a stage built under <paramref name="root"/> with its <paramref name="helicopter"/>.</summary>
    public static RivalSquadron Build(Transform root, Helicopter helicopter, int courseId)
    {
        var moments = root.SceneObject.AddComponent<PursuitMoments>();
        if (GhostRecording.Of(World.Current).DataFolder != null)
        {
            root.SceneObject.AddComponent<GhostRecorder>(r =>
            {
                r.m_helicopter = helicopter;
                r.m_moments = moments;
                r.m_courseRoot = root;
                r.m_courseId = courseId;
            });
        }
        return root.SceneObject.AddComponent<RivalSquadron>(s =>
        {
            s.m_helicopter = helicopter;
            s.m_moments = moments;
            s.m_courseId = courseId;
        });
    }

    protected override void Start()
    {
        var playerObject = new SceneObject("Ranking: you", Transform);
        m_player = playerObject.AddComponent<RankedPlayer>();
        m_player.Init("YOU", isPlayer: true);
        RankingManager.ScoreChanged();
        if (m_moments != null)
        {
            m_moments.MomentReached += OnPlayerMoment;
        }

        var cup = CupManager.Current;
        var ghosts = GhostManager.Instance;
        var competitors = cup?.RoundCompetitors() ?? [];
        int recordings = ghosts?.BuildFileNamesForLevel(m_courseId, GhostManager.CompareType.RANDOM) ?? 0;
        for (int i = 0; i < competitors.Count && i < MAX_FLYING; i++)
        {
            var data = recordings > 0 ? ghosts!.GetGhostData(i % recordings) : null;
            m_rivals.Add(SpawnRival(i, competitors[i], data));
        }
        if (recordings == 0 && competitors.Count > 0)
        {
            World.Log.Warning($"No ghost recordings for course {m_courseId}: the rivals stay where they start.");
        }
        if (m_player != null)
        {
            cup?.RegisterRound(m_player, m_rivals);
        }
        // The course after this one is usually the next to fly: its recordings are read while this stage plays.
        ghosts?.ParseAhead(m_courseId + 1);
    }

    protected override void OnDestroy()
    {
        if (m_moments != null)
        {
            m_moments.MomentReached -= OnPlayerMoment;
        }
    }

    private void OnPlayerMoment(int moment, float seconds) => m_player?.AddPoints(CupScoring.Points(moment, seconds));

    private RivalPilot SpawnRival(int slot, TournamentCompetitorBase competitor, GhostManager.GhostData? data)
    {
        var track = new SceneObject("Rival " + competitor.GetName(), Transform);
        if (data != null)
        {
            track.Transform.LocalPosition = data.m_frames[0].position.ToVector3();
            track.Transform.LocalRotation = data.m_frames[0].rotation.ToQuaternion();
        }
        else if (m_helicopter != null)
        {
            track.Transform.SetPositionAndRotation(m_helicopter.Transform.Position, m_helicopter.Transform.Rotation);
        }
        var body = RivalModel.Build(track.Transform, Paints[slot % Paints.Length]);
        body.LocalPosition = Slots[slot % Slots.Length];

        var light = RivalModel.BuildLight(Transform, Paints[slot % Paints.Length]);
        var lead = m_helicopter?.HelicopterLight?.Transform.Position ?? track.Transform.Position;
        light.Position = lead + Vector3.Transform((body.LocalPosition with { Y = 0f }) * RivalPilot.LIGHT_OFFSET_SHARE, track.Transform.Rotation);

        var rank = track.AddComponent<RankedPlayer>();
        rank.Init(RankingCell.DisplayName(competitor.GetName()));
        var ghost = track.AddComponent<GhostPlayer>();
        var pilot = track.AddComponent<RivalPilot>(p =>
        {
            p.m_body = body;
            p.m_light = light;
            p.m_rank = rank;
            p.m_moments = m_moments;
            p.m_ghost = ghost;
        });
        pilot.Competitor = competitor;
        ghost.RegisterAIController(pilot);
        ghost.StartPlayback(data);
        RankingManager.ScoreChanged();
        return pilot;
    }
}
