/*
 * Tests ghost recordings from capture through file handling to playback. Each test makes a
 * HeadlessHost, which provides GhostManager.Instance, and moves time with explicit steps so that
 * frame times can be worked out by hand. Playback tests use Recording for data and Ghost to
 * connect a GhostPlayer to the fake Controller, which logs what it is told. Loading tests register
 * JSON as text assets under STORE_PATH plus FileName(level, number), the path the manager looks
 * up.
 */
using System.Numerics;
using System.Text;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Competition;

public class GhostTests
{
    /// <summary>
    /// Moving and Band are what the ghost reads from its controller; Finished, Events and Position
    /// are what it sent back.
    /// </summary>
    private sealed class Controller : IGhostPlayer
    {
        public bool Moving = true;
        public float Band = 1f;
        public int Finished;
        public readonly List<int> Events = new();
        public Vector3 Position;

        public void SetRecordData(Vector3 position, Quaternion rotation, List<GhostManager.Metadata>? metadata) => Position = position;
        public void TriggerEvent(int recordedEvent, List<GhostManager.Metadata>? metadata) => Events.Add(recordedEvent);
        public void Finish() => Finished++;
        public bool IsMoving() => Moving;
        public float RubberBandingValue() => Band;
    }

    /// <summary>
    /// Makes one frame per x value along the x axis, with a length of count divided by frame rate.
    /// The frame at index 2 carries the mask 0b101, events 0 and 2, so a recording of fewer than
    /// three frames has no events.
    /// </summary>
    private static GhostManager.GhostData Recording(float frameRate, params float[] xs) => new()
    {
        m_frameRate = frameRate,
        m_recordingTime = xs.Length / frameRate,
        m_frames = xs.Select((x, i) => new GhostManager.Frame(new Vector3(x, 0f, 0f), Quaternion.Identity, i == 2 ? 0b101 : 0)).ToList(),
    };

    /// <summary>
    /// The order matters: the controller is registered before playback begins, and the step of zero
    /// seconds lets the new component start without moving the clock.
    /// </summary>
    private static (GhostPlayer Ghost, Controller Ai) Ghost(HeadlessHost host, GhostManager.GhostData data, bool rubberBand = false)
    {
        var manager = GhostManager.Instance!;
        manager.m_useRubberBandingOnPlay = rubberBand;
        var ghost = new SceneObject("Ghost").AddComponent<GhostPlayer>();
        var ai = new Controller();
        ghost.RegisterAIController(ai);
        host.Step(0f);
        ghost.StartPlayback(data);
        return (ghost, ai);
    }

    [Fact]
    public void Recording_writes_frame_zero_then_one_frame_per_elapsed_frame_time_at_the_first_call_after_it_is_due()
    {
        var host = new HeadlessHost();
        var manager = GhostManager.Instance!;
        manager.m_frameRate = 30f;
        host.Step(0f);
        manager.StartRecording(Vector3.Zero, Quaternion.Identity);
        var writtenAt = new List<int>();
        for (int call = 1; call <= 59; call++)
        {
            host.Step(1f / 60f);
            // Comparing the count before and after each call shows that one call adds one frame at
            // most.
            int before = manager.RecordedFrames.Count;
            manager.Record(new Vector3(call, 0, 0), Quaternion.Identity);
            Assert.InRange(manager.RecordedFrames.Count - before, 0, 1);
            if (manager.RecordedFrames.Count > before)
            {
                writtenAt.Add(call);
            }
        }
        // 59/60 s at 30 frames per second: frame 0 and one for each full 1/30 s, 29 of them.
        Assert.Equal(30, manager.RecordedFrames.Count);
        for (int k = 1; k < 30; k++)
        {
            // Frame k is due at k/30 s; it is written by the first call at or after that time (float rounding aside).
            float due = k / 30f;
            // StartRecording wrote frame 0, so writtenAt[0] belongs to frame 1. That frame is due
            // at 1/30 s, which is call 2, and lies between the times of calls 1 and 2 as the range
            // below demands.
            int call = writtenAt[k - 1];
            Assert.InRange(due, (call - 1) / 60f - 1e-4f, call / 60f + 1e-4f);
        }
        // The x coordinate is the call number, so this shows that a frame stores the position
        // passed by the call that wrote it.
        Assert.Equal(new Vector3(writtenAt[0], 0, 0), manager.RecordedFrames[1].position.ToVector3());
    }

    /// <summary>
    /// Event n sets bit n. Events 1 and 3 give 2 + 8 = 10. A C# int shift uses only the low five
    /// bits of its count, so 33 acts as 1 and gives 2. In the last row the repeated 0 sets its bit
    /// once, and bit 31 is int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3 }, 10)]
    [InlineData(new[] { 33 }, 2)]
    [InlineData(new[] { 0, 0, 31 }, int.MinValue + 1)]
    public void Queued_events_go_into_the_next_frame_as_one_mask(int[] events, int mask)
    {
        var host = new HeadlessHost();
        var manager = GhostManager.Instance!;
        host.Step(0f);
        manager.StartRecording(Vector3.Zero, Quaternion.Identity);
        foreach (int e in events)
        {
            manager.RecordEvent(e);
        }
        manager.AddMetadata(4, 2.5f);
        host.Step(0.1f);
        manager.Record(Vector3.One, Quaternion.Identity);
        // Frame 0 was written by StartRecording, before the events were queued, so the events and
        // the metadata both land in frame 1.
        Assert.Equal(0, manager.RecordedFrames[0].events);
        Assert.Equal(mask, manager.RecordedFrames[1].events);
        Assert.Equal(2.5f, Assert.Single(manager.RecordedFrames[1].metadata!).floatValue);
    }

    [Fact]
    public void A_one_frame_recording_finishes_on_its_first_step()
    {
        var host = new HeadlessHost();
        var (ghost, ai) = Ghost(host, Recording(10f, 5f));
        ghost.Step(0.02f);
        Assert.Equal(1, ai.Finished);
        Assert.False(ghost.IsPlaying);
        // A further step after the end must not report the finish a second time.
        ghost.Step(0.02f);
        Assert.Equal(1, ai.Finished);
    }

    [Fact]
    public void Two_frames_interpolate_until_playback_reaches_the_second_then_finish()
    {
        var host = new HeadlessHost();
        var (ghost, ai) = Ghost(host, Recording(1f, 10f, 20f));
        ghost.Step(0.5f);
        // Halfway between the frames, blended from the start position (the origin) for 0.5 of 3 seconds.
        Assert.Equal(15f * 0.5f / 3f, ai.Position.X, 4);
        // At 0.99 s playback is still short of the second frame, due at 1 s, and the next 0.01 s
        // reaches it. The recording's stated length is 2 s, so it is the last frame that ends
        // playback.
        ghost.Step(0.49f);
        Assert.Equal(0, ai.Finished);
        ghost.Step(0.01f);
        Assert.Equal(1, ai.Finished);
    }

    [Fact]
    public void Events_play_once_in_bit_order_and_not_again_after_a_rewind_and_the_band_sets_the_pace()
    {
        var host = new HeadlessHost();
        var (ghost, ai) = Ghost(host, Recording(10f, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9), rubberBand: true);
        ai.Band = 0.5f;
        // The band of 0.5 halves the pace: 0.4 s of stepping plays 0.2 s, which reaches frame 2 at
        // 10 frames per second and fires its events 0 and 2.
        ghost.Step(0.4f);
        Assert.Equal(0.2f, ghost.PlaybackTime, 5);
        Assert.Equal([0, 2], ai.Events);
        // Rewinding by more than has been played stops at 0.
        ghost.Rewind(1f);
        Assert.Equal(0f, ghost.PlaybackTime);
        // 0.6 s at half pace plays to 0.3 s and passes frame 2 again, yet its events are not
        // repeated.
        ghost.Step(0.6f);
        Assert.Equal([0, 2], ai.Events);
        // While the controller is not moving, playback time stands still, so a whole second leaves
        // it at 0.3 s.
        ai.Moving = false;
        ghost.Step(1f);
        Assert.Equal(0.3f, ghost.PlaybackTime, 5);
    }

    [Fact]
    public void A_level_loads_its_recordings_up_to_the_first_gap_and_answers_none_outside_them()
    {
        var host = new HeadlessHost();
        var manager = GhostManager.Instance!;
        // Number 2 is left out on purpose. Loading stops at that gap, so recording 3 is not
        // counted and two are loaded.
        foreach (int n in new[] { 0, 1, 3 })
        {
            host.World.Resources.Register(GhostManager.STORE_PATH + GhostManager.FileName(7, n),
                new TextAsset("r", JsonUtility.ToJson(Recording(10f, n, n + 1, n + 2))));
        }
        Assert.Equal(2, manager.BuildFileNamesForLevel(7, GhostManager.CompareType.TIME));
        Assert.Null(manager.GetGhostData(2));
        // Each call takes one recording out of the loaded set; the third finds none and answers
        // null.
        Assert.NotNull(manager.GetAndRemoveGhostData());
        Assert.NotNull(manager.GetAndRemoveGhostData());
        Assert.Null(manager.GetAndRemoveGhostData());
        Assert.Equal(0, manager.GetNumLoadedRecordings());
    }

    [Fact]
    public void A_recording_read_again_is_the_same_recording_and_what_one_reader_does_to_its_frames_the_next_does_not_see()
    {
        var host = new HeadlessHost();
        var manager = GhostManager.Instance!;
        host.World.Resources.Register(GhostManager.STORE_PATH + GhostManager.FileName(4, 0),
            new TextAsset("r", JsonUtility.ToJson(Recording(10f, 1, 2, 3))));

        var first = manager.LoadGhostData(GhostManager.FileName(4, 0))!;
        // Changes both the frame list and a field of the first result. The second load must show
        // neither, so each reader needs its own object and its own list.
        first.m_frames.RemoveAt(0);
        first.m_frameRate = 99f;
        var second = manager.LoadGhostData(GhostManager.FileName(4, 0))!;

        Assert.NotSame(first, second);
        Assert.Equal(10f, second.m_frameRate);
        Assert.Equal([1f, 2f, 3f], second.m_frames.Select(f => f.position.x));
    }

    [Fact]
    public void A_course_parsed_ahead_is_read_off_the_main_thread_loads_the_same_frames_and_a_bad_recording_is_still_logged_on_load()
    {
        var host = new HeadlessHost();
        var manager = GhostManager.Instance!;
        string good = JsonUtility.ToJson(Recording(10f, 1, 2, 3));
        var readers = new List<int>();
        // The asset is given a function instead of text, so its bytes are produced on demand and
        // the thread that asked for them can be noted. The lock guards the list, as that thread
        // may be a worker.
        host.World.Resources.Register(GhostManager.STORE_PATH + GhostManager.FileName(5, 0), new TextAsset("good", () =>
        {
            lock (readers)
            {
                readers.Add(Environment.CurrentManagedThreadId);
            }
            return Encoding.UTF8.GetBytes(good);
        }));
        host.World.Resources.Register(GhostManager.STORE_PATH + GhostManager.FileName(5, 1), new TextAsset("bad", "not json at all"));
        int errors = host.World.Log.ErrorCount;

        var ahead = manager.ParseAhead(5);
        // Polled on this thread, so the load below runs here and not on the worker's thread.
        for (var deadline = DateTime.UtcNow.AddSeconds(10); !ahead.IsCompleted && DateTime.UtcNow < deadline;)
        {
            Thread.Sleep(1);
        }
        // The bad recording must neither fault the task nor log an error yet; its error appears
        // only when the level is loaded.
        Assert.True(ahead.IsCompletedSuccessfully);
        Assert.Equal(errors, host.World.Log.ErrorCount);
        Assert.Equal(1, manager.BuildFileNamesForLevel(5));

        // This thread never ran the reader, not even during the load, so the load used what had
        // been parsed ahead.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, readers);
        Assert.Equal([1f, 2f, 3f], manager.GetGhostData(0)!.m_frames.Select(f => f.position.x));
        Assert.Equal(errors + 1, host.World.Log.ErrorCount);
        Assert.Contains(host.World.Log.Recent, e => e.Message.StartsWith("GhostData/Track_l5_g1\n Cannot open file.", StringComparison.Ordinal));
        // A level with no recordings leaves nothing to parse, so its task is already complete when
        // it is returned.
        Assert.True(manager.ParseAhead(99).IsCompleted);
    }

    /// <summary>
    /// Each text breaks one expectation. 1e39 is beyond the float range, which ends near 3.4e38, so
    /// it cannot be held as a finite value; 3e9 fits in a float but is refused as too far away.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty", "" },
        { "truncated", """{"m_fileName":"x","m_recordingTime":1,"m_frameRate":10,"m_frames":[{"position":{"x":1""" },
        { "malformed", "not json at all" },
        { "zero frame rate", """{"m_frameRate":0,"m_frames":[{"position":{"x":1,"y":0,"z":0}}]}""" },
        { "negative frame rate", """{"m_frameRate":-30,"m_frames":[{"position":{"x":1,"y":0,"z":0}}]}""" },
        { "infinite position", """{"m_frameRate":10,"m_frames":[{"position":{"x":1e39,"y":0,"z":0}},{"position":{"x":1,"y":0,"z":0}}]}""" },
        { "far position", """{"m_frameRate":10,"m_frames":[{"position":{"x":3e9,"y":0,"z":0}},{"position":{"x":1,"y":0,"z":0}}]}""" },
        { "no frames", """{"m_frameRate":10,"m_frames":[]}""" },
        { "null frames", """{"m_frameRate":10,"m_frames":null}""" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_recording_is_logged_and_skipped(string what, string text)
    {
        var host = new HeadlessHost();
        // The bad recording has number 0 and the good one number 1. A count of 1 shows that a bad
        // file is passed over, where a missing number would have ended the search.
        host.World.Resources.Register(GhostManager.STORE_PATH + GhostManager.FileName(1, 0), new TextAsset("bad", text));
        host.World.Resources.Register(GhostManager.STORE_PATH + GhostManager.FileName(1, 1),
            new TextAsset("good", JsonUtility.ToJson(Recording(10f, 1, 2, 3))));
        int errors = host.World.Log.ErrorCount;

        Assert.Equal(1, GhostManager.Instance!.BuildFileNamesForLevel(1));
        Assert.Equal(errors + 1, host.World.Log.ErrorCount);
        Assert.Contains(host.World.Log.Recent, e => e.Message.StartsWith("GhostData/Track_l1_g0\n Cannot open file.", StringComparison.Ordinal));
        _ = what;
    }

    [Fact]
    public void A_huge_file_is_refused_before_it_is_parsed_and_a_zero_rotation_plays_as_no_turn()
    {
        // One byte over the limit. An array of zeros would not parse either, so the message is
        // checked to tell that the size was the reason.
        Assert.Null(GhostManager.Parse(new byte[GhostManager.MAX_FILE_BYTES + 1], out var problem));
        Assert.Contains("more than", problem);
        // A recording time that is not a number makes the whole file fail. A finite but wrong one,
        // as in the next text, is replaced: one frame at 10 per second gives 0.1 s.
        var data = GhostManager.Parse(Encoding.UTF8.GetBytes("""{"m_frameRate":10,"m_recordingTime":"NaN","m_frames":[{"rotation":{"x":0,"y":0,"z":0,"w":0}}]}"""), out _);
        Assert.Null(data);
        data = GhostManager.Parse(Encoding.UTF8.GetBytes("""{"m_frameRate":10,"m_recordingTime":99999,"m_frames":[{"rotation":{"x":0,"y":0,"z":0,"w":0}}]}"""), out _);
        Assert.Equal(Quaternion.Identity, data!.m_frames[0].rotation.ToQuaternion());
        Assert.Equal(0.1f, data.m_recordingTime, 5);
    }

    [Fact]
    public void Finishing_saves_under_the_next_number_not_yet_packaged_or_written_and_the_file_reads_back()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ghosts-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost();
            var manager = GhostManager.Instance!;
            manager.m_dataFolder = dir;
            manager.m_frameRate = 10f;
            // Number 0 is taken by a packaged recording, so the first take gets 1. The second take
            // finds that file in the data folder and gets 2.
            host.World.Resources.Register(GhostManager.STORE_PATH + GhostManager.FileName(3, 0), new TextAsset("packaged", "{}"));
            string?[] written = new string?[2];
            for (int take = 0; take < 2; take++)
            {
                host.Step(0f);
                manager.StartRecording(Vector3.Zero, Quaternion.Identity);
                // Thirty steps of 1/60 s record half a second in each take.
                for (int i = 0; i < 30; i++)
                {
                    host.Step(1f / 60f);
                    manager.Record(new Vector3(i, 25f, 0f), Quaternion.Identity);
                }
                written[take] = manager.FinishRecording(3);
                Assert.False(manager.IsRecording);
            }
            Assert.EndsWith(Path.Combine("Resources", "GhostData", "Track_l3_g1.bytes"), written[0]);
            Assert.EndsWith("Track_l3_g2.bytes", written[1]);
            var back = GhostManager.Parse(File.ReadAllBytes(written[0]!), out _);
            Assert.Equal(10f, back!.m_frameRate);
            Assert.Equal("Track_l3_g1", back.m_fileName);
            // The length read from the file must match the manager's finishing time. That time
            // belongs to the last take, and both takes ran the same steps, so the first file can
            // be compared with it.
            Assert.Equal(manager.FinishingTime, back.m_recordingTime, 4);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
