using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Records the path of a moving object (pose, numbered events, metadata) at a fixed frame rate and saves it as a
/// JSON file named after a level id and a running number; loads a level's packaged recordings for ghost players.
/// <para>
/// Timing: a frame is written by the first <see cref="Record"/> call after it is due, at most one per call, on
/// scaled time since the level was loaded; the clock keeps running while paused.
/// </para>
/// <para>
/// A recording is outside input: one that is empty, too large, malformed, has no frames, a frame rate that is not a
/// positive number, or a pose that is not finite is logged and skipped when it loads.
/// </para>
/// </summary>
public sealed partial class GhostManager : Singleton<GhostManager>
{
    public const string STORE_PATH = "GhostData/";
    public const string FILE_EXTENSION = ".bytes";

    /// <summary>Largest recording file read: far beyond any real flight, small enough to parse at once.</summary>
    public const int MAX_FILE_BYTES = 8 * 1024 * 1024;

    /// <summary>Most frames a loaded recording may hold.</summary>
    public const int MAX_FRAMES = 200_000;

    /// <summary>Farthest from the origin a recorded position may lie.</summary>
    public const float MAX_COORDINATE = 1_000_000f;

    /// <summary>Highest recording number looked for per level, so a level count can never run on without end.</summary>
    public const int MAX_RECORDINGS_PER_LEVEL = 1000;

    public float m_frameRate = 30f;
    public bool m_useRubberBandingOnPlay;

    /// <summary>Folder under which recordings are written ("Resources/GhostData/" inside it); the application's folder when unset.</summary>
    public string? m_dataFolder;

    private bool m_record;
    private bool m_paused;
    private List<int> m_pendingEvents = new();
    private List<Metadata> m_pendingMetadata = new();
    private List<Frame> m_ghostDataList = new();
    private float m_nextFrameTime;
    private float m_frameDuration;
    private float m_recordingStartTime;
    private float m_finishingTime = -1f;
    private readonly List<GhostData> m_loadedGhostFiles = new();

    public static bool RubberBandingOnPlay => Exist && Instance!.m_useRubberBandingOnPlay;

    public bool IsRecording => m_record;
    public bool IsPaused => m_paused;

    /// <summary>Frames of the recording in progress (or of the last one).</summary>
    public IReadOnlyList<Frame> RecordedFrames => m_ghostDataList;

    /// <summary>Length of the last finished recording in seconds; −1 before one has finished.</summary>
    public float FinishingTime => m_finishingTime;

    /// <summary>True when the next <see cref="Record"/> call will write a frame; metadata queued now goes into it.</summary>
    public bool FrameDue => m_record && !m_paused && m_nextFrameTime < Elapsed;

    private float Elapsed => Time.SinceLevelLoad - m_recordingStartTime;

    protected override void Init() => m_record = false;

    public void StartRecording(Vector3 pos, Quaternion rot)
    {
        m_ghostDataList = new List<Frame>();
        m_pendingEvents = new List<int>();
        m_pendingMetadata = new List<Metadata>();
        float rate = float.IsFinite(m_frameRate) && m_frameRate > 0f ? m_frameRate : 30f;
        m_frameDuration = 1f / rate;
        WriteFrame(pos, rot, 0);
        m_record = true;
        m_paused = false;
        m_nextFrameTime = m_frameDuration;
        m_recordingStartTime = Time.SinceLevelLoad;
    }

    public void Record(Vector3 pos, Quaternion targetRotation)
    {
        if (!m_record || m_paused)
        {
            return;
        }
        if (m_nextFrameTime < Elapsed)
        {
            WriteFrame(pos, targetRotation, EncodeEvents());
            m_nextFrameTime += m_frameDuration;
        }
    }

    public void PauseRecording() => m_paused = true;

    public void ResumeRecording() => m_paused = false;

    public void RecordEvent(int recordedEvent)
    {
        if (m_record)
        {
            m_pendingEvents.Add(recordedEvent);
        }
    }

    public void AddMetadata(int key, Vector3 value) => QueueMetadata(new Metadata(key, value));

    public void AddMetadata(int key, float value) => QueueMetadata(new Metadata(key, value));

    public void AddMetadata(int key, int value) => QueueMetadata(new Metadata(key, value));

    /// <summary>Ends the recording and saves it under the next free number of level <paramref name="id"/>; returns the file written, or null.</summary>
    public string? FinishRecording(int id)
    {
        if (!m_record)
        {
            return null;
        }
        m_finishingTime = Elapsed;
        var data = new GhostData
        {
            m_recordingTime = m_finishingTime,
            m_frameRate = 1f / m_frameDuration,
            m_frames = m_ghostDataList,
            m_fileName = FileName(id, NextFreeNumber(id)),
        };
        string? written = WriteFile(data);
        m_record = false;
        return written;
    }

    /// <summary>Stops recording without saving anything (a flight that did not finish).</summary>
    public void DiscardRecording() => m_record = false;

    /// <summary>"Track_l" + id + "_g" + n.</summary>
    public static string FileName(int levelID, int number) =>
        string.Create(CultureInfo.InvariantCulture, $"Track_l{levelID}_g{number}");

    /// <summary>
    /// The first recording number of <paramref name="levelID"/> that is neither packaged nor already written to the
    /// data folder (a file written earlier in this run is not packaged yet and must not be overwritten).
    /// </summary>
    public int NextFreeNumber(int levelID)
    {
        for (int n = 0; n < MAX_RECORDINGS_PER_LEVEL; n++)
        {
            string name = FileName(levelID, n);
            if (!PackagedRecordingExists(name) && !File.Exists(TargetPath(name)))
            {
                return n;
            }
        }
        return MAX_RECORDINGS_PER_LEVEL;
    }

    /// <summary>Loads the level's packaged recordings (numbers 0, 1, … up to the first gap), orders them and returns how many loaded.</summary>
    public int BuildFileNamesForLevel(int levelID, CompareType compareType = CompareType.RANDOM)
    {
        m_loadedGhostFiles.Clear();
        int count = 0;
        while (count < MAX_RECORDINGS_PER_LEVEL && PackagedRecordingExists(FileName(levelID, count)))
        {
            count++;
        }
        for (int n = 0; n < count; n++)
        {
            var data = LoadGhostData(FileName(levelID, n));
            if (data != null)
            {
                m_loadedGhostFiles.Add(data);
            }
        }
        switch (compareType)
        {
            case CompareType.TIME:
                Sort((a, b) => a.m_recordingTime.CompareTo(b.m_recordingTime));
                break;
            case CompareType.FRAMES:
                Sort((a, b) => b.m_frames.Count.CompareTo(a.m_frames.Count));
                break;
            case CompareType.RANDOM:
                var random = CompetitionRandom.Current;
                for (int k = m_loadedGhostFiles.Count; k >= 2; k--)
                {
                    int j = random.Range(0, k);
                    (m_loadedGhostFiles[k - 1], m_loadedGhostFiles[j]) = (m_loadedGhostFiles[j], m_loadedGhostFiles[k - 1]);
                }
                break;
        }
        return m_loadedGhostFiles.Count;
    }

    public int GetNumLoadedRecordings() => m_loadedGhostFiles.Count;

    public GhostData? GetGhostData(int index) =>
        index >= 0 && index < m_loadedGhostFiles.Count ? m_loadedGhostFiles[index] : null;

    public GhostData? GetAndRemoveGhostData(int index = 0)
    {
        var data = GetGhostData(index);
        if (data != null)
        {
            m_loadedGhostFiles.RemoveAt(index);
        }
        return data;
    }

    /// <summary>Reads one packaged recording by file name; logs and answers null when it is missing or unusable.</summary>
    public GhostData? LoadGhostData(string fileName)
    {
        var asset = World.Resources.Load<TextAsset>(STORE_PATH + fileName);
        if (asset == null)
        {
            World.Log.Error(STORE_PATH + fileName + "\n Cannot open file.");
            return null;
        }
        if (s_parsed.TryGetValue(asset, out var parsed))
        {
            return Copy(parsed);
        }
        string? problem;
        GhostData? data;
        try
        {
            data = Parse(asset.Bytes, out problem);
        }
        catch (IOException ex)
        {
            data = null;
            problem = ex.Message;
        }
        if (data == null)
        {
            World.Log.Error(STORE_PATH + fileName + "\n Cannot open file. " + problem);
            return null;
        }
        s_parsed.AddOrUpdate(asset, data);
        return Copy(data);
    }

    // A packaged recording's bytes never change once read, and every stage's rivals read theirs again: each one is
    // parsed once. Callers get their own frame list; the frames' metadata lists are shared and only ever read.
    private static readonly ConditionalWeakTable<TextAsset, GhostData> s_parsed = new();

    /// <summary>
    /// Parses the packaged recordings of <paramref name="levelID"/> on a worker, for a stage still to come: its rivals
    /// then find them parsed instead of parsing them in the stage's first frame, a few milliseconds in all. One the
    /// worker has not finished, or cannot use, is parsed when it loads, as it would be without this.
    /// </summary>
    public Task ParseAhead(int levelID)
    {
        var recordings = new List<TextAsset>();
        for (int n = 0; n < MAX_RECORDINGS_PER_LEVEL; n++)
        {
            string path = STORE_PATH + FileName(levelID, n);
            if (!World.Resources.Contains(path))
            {
                break;
            }
            if (World.Resources.Load<TextAsset>(path) is { } asset && !s_parsed.TryGetValue(asset, out _))
            {
                recordings.Add(asset);
            }
        }
        return recordings.Count == 0 ? Task.CompletedTask : ParseOnWorker(recordings);
    }

    private static Task ParseOnWorker(List<TextAsset> recordings) => Task.Run(() =>
    {
        foreach (var asset in recordings)
        {
            if (s_parsed.TryGetValue(asset, out _))
            {
                continue;
            }
            try
            {
                if (Parse(asset.Bytes, out _) is { } data)
                {
                    s_parsed.AddOrUpdate(asset, data);
                }
            }
            catch (IOException)
            {
                // Left to the load, which says what is wrong with it.
            }
        }
    });

    private static GhostData Copy(GhostData data) => new()
    {
        m_fileName = data.m_fileName,
        m_recordingTime = data.m_recordingTime,
        m_frameRate = data.m_frameRate,
        m_frames = new List<Frame>(data.m_frames),
    };

    /// <summary>
    /// Reads a recording's bytes, checking everything a player could not survive: size, JSON shape, frame rate,
    /// frame count and that every pose is finite and within reach. Rotations are normalised (an all-zero one becomes
    /// no turn) and a length that does not fit the frames is taken from them. Null, with the reason, when unusable.
    /// </summary>
    public static GhostData? Parse(byte[] bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length == 0)
        {
            problem = "The file is empty.";
            return null;
        }
        if (bytes.Length > MAX_FILE_BYTES)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"The file is {bytes.Length} bytes, more than {MAX_FILE_BYTES}.");
            return null;
        }
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problem = "The file is not UTF-8 text.";
            return null;
        }
        if (RecordingReader.Read(text) is not { } data)
        {
            problem = "The file is not a recording.";
            return null;
        }
        if (!float.IsFinite(data.m_frameRate) || data.m_frameRate <= 0f)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"The frame rate {data.m_frameRate} is not a positive number.");
            return null;
        }
        if (data.m_frames == null || data.m_frames.Count == 0)
        {
            problem = "The recording has no frames.";
            return null;
        }
        if (data.m_frames.Count > MAX_FRAMES)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"The recording has {data.m_frames.Count} frames, more than {MAX_FRAMES}.");
            return null;
        }
        for (int i = 0; i < data.m_frames.Count; i++)
        {
            var frame = data.m_frames[i];
            var p = frame.position.ToVector3();
            var q = frame.rotation.ToQuaternion();
            if (!IsFinite(p) || MathF.Abs(p.X) > MAX_COORDINATE || MathF.Abs(p.Y) > MAX_COORDINATE || MathF.Abs(p.Z) > MAX_COORDINATE ||
                !float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"Frame {i} holds a pose that is not a finite place.");
                return null;
            }
            float length = q.Length();
            frame.rotation = new QuaternionValue(length > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity);
            frame.metadata?.RemoveAll(m => !IsFinite(m.vector3Value.ToVector3()) || !float.IsFinite(m.floatValue));
            data.m_frames[i] = frame;
        }
        float span = data.m_frames.Count / data.m_frameRate;
        if (!float.IsFinite(data.m_recordingTime) || data.m_recordingTime < 0f || data.m_recordingTime > span * 2f + 1f)
        {
            data.m_recordingTime = span;
        }
        data.m_fileName ??= "";
        return data;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void QueueMetadata(Metadata item)
    {
        if (m_record)
        {
            m_pendingMetadata.Add(item);
        }
    }

    private int EncodeEvents()
    {
        int mask = 0;
        foreach (int e in m_pendingEvents)
        {
            mask |= 1 << (((e % 32) + 32) % 32);
        }
        m_pendingEvents.Clear();
        return mask;
    }

    private void WriteFrame(Vector3 pos, Quaternion rot, int events)
    {
        var frame = new Frame(pos, rot, events);
        foreach (var item in m_pendingMetadata)
        {
            (frame.metadata ??= new List<Metadata>()).Add(item);
        }
        m_pendingMetadata.Clear();
        m_ghostDataList.Add(frame);
    }

    private bool PackagedRecordingExists(string name)
    {
        World.Log.Info("Ghost recording " + name + " looked for at " + STORE_PATH + name);
        return World.Resources.Contains(STORE_PATH + name);
    }

    private string TargetPath(string name) =>
        Path.Combine(m_dataFolder ?? AppContext.BaseDirectory, "Resources", "GhostData", name + FILE_EXTENSION);

    private string? WriteFile(GhostData data)
    {
        string target = TargetPath(data.m_fileName);
        World.Log.Info("Writing ghost recording to " + target);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            stream = new FileStream(target, FileMode.Create, FileAccess.Write);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            World.Log.Error(ex.Message + "\n Cannot create file.");
            return null;
        }
        using (stream)
        {
            try
            {
                var bytes = Encoding.UTF8.GetBytes(JsonUtility.ToJson(data));
                stream.Write(bytes);
            }
            catch (Exception ex) when (ex is IOException or ArgumentException or NotSupportedException)
            {
                World.Log.Error(ex.Message + "\n Cannot write to file.");
                return null;
            }
        }
        return target;
    }

    private void Sort(Comparison<GhostData> comparison)
    {
        // A stable sort: recordings the order cannot tell apart keep their file order.
        var sorted = m_loadedGhostFiles.OrderBy(d => d, Comparer<GhostData>.Create(comparison)).ToList();
        m_loadedGhostFiles.Clear();
        m_loadedGhostFiles.AddRange(sorted);
    }
}
