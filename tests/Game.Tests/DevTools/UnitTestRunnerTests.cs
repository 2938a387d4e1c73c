/*
 * Runs the in-game test runner inside a headless world and checks what it finds, in which order it
 * runs and what it records. Nested fixture classes hold marked methods that append to a call log
 * kept per world. Manager builds a node manager over chosen types and attaches the result
 * receivers; RunToEnd then drives the edit-mode coroutine by stepping the host. The tests compare
 * the call log, the flags on the nodes and the results text. The host has to exist first, because
 * the log, the coroutine helper and the clock are reached through its world.
 */
using System.Text.Json;
using HVCore.UnitTest;
using HVCore.Utils;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.DevTools;

/// <summary>The in-game test runner over fixture classes of marked methods.</summary>
public sealed class UnitTestRunnerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>The order tests were called in, per world (tests of this class run in parallel with others).</summary>
    private static List<string> Calls => World.Current.State<List<string>>();

    public static class Fixtures
    {
        /// <summary>
        /// Declared first and with the lowest priority number, yet expected to run last: group
        /// names are ordered before priorities are compared.
        /// </summary>
        [HVUnitTest(UnitTestType.EDIT_MODE, "Zeta", "late group", 0)]
        public static void Zeta(HVUnitTestCallback callback)
        {
            Calls.Add("Zeta");
            callback.Success();
        }

        /// <summary>
        /// Declared ahead of the priority 1 test of the same group, so the expected order can't
        /// come from declaration order.
        /// </summary>
        [HVUnitTest(UnitTestType.EDIT_MODE, "Alpha", "second", 5)]
        public static void AlphaFive(HVUnitTestCallback callback)
        {
            Calls.Add("Alpha5");
            callback.Failed();
        }

        [HVUnitTest(UnitTestType.EDIT_MODE, "Alpha", "first", 1)]
        public static void AlphaOne(HVUnitTestCallback callback)
        {
            Calls.Add("Alpha1");
            // Reports three frames later: the run must wait for it.
            Halvern.Invoke(() =>
            {
                Calls.Add("Alpha1 reported");
                callback.Success();
            }, 3f / 60f);
        }

        /// <summary>
        /// Does not report; a call would show up as Play in the log, which the edit run must not
        /// contain.
        /// </summary>
        [HVUnitTest(UnitTestType.PLAY_MODE, "Alpha", "needs play", 0)]
        public static void PlayOnly(HVUnitTestCallback callback) => Calls.Add("Play");

        public static void Unmarked(HVUnitTestCallback callback) => Calls.Add("Unmarked");
    }

    public static class Broken
    {
        /// <summary>
        /// Throws before touching its callback, so the run can end only if the exception itself
        /// counts as a result.
        /// </summary>
        [HVUnitTest(UnitTestType.EDIT_MODE, "Broken", "throws", 0)]
        public static void Throws(HVUnitTestCallback callback) => throw new InvalidOperationException("boom");

        /// <summary>
        /// Takes no callback parameter, so the runner has nothing to report through and must record
        /// a failure itself.
        /// </summary>
        [HVUnitTest(UnitTestType.EDIT_MODE, "Broken", "wrong signature", 1)]
        public static void NoCallback() => Calls.Add("NoCallback");

        /// <summary>
        /// Sends two opposite reports; the node is expected to keep the failure, which came first.
        /// </summary>
        [HVUnitTest(UnitTestType.EDIT_MODE, "Broken", "reports twice", 2)]
        public static void Twice(HVUnitTestCallback callback)
        {
            callback.Failed();
            callback.Success();
        }
    }

    private static HVUnitTestNodeManager Manager(params Type[] types)
    {
        var manager = new HVUnitTestNodeManager(types);
        HVUnitTestResultReceiver.AttachAll(manager);
        return manager;
    }

    /// <summary>
    /// Steps the world until the run ends. The cap of 600 steps, ten seconds at the
    /// sixtieth-of-a-second frame AlphaOne counts in, turns a run that hangs into a failed
    /// assertion instead of an endless loop.
    /// </summary>
    private void RunToEnd(HVUnitTestNodeManager manager)
    {
        var task = CoroutineHelper.Instance!.Run(manager.RunAllMethodsEdit());
        for (int i = 0; i < 600 && task.IsRunning; i++)
        {
            m_host.Step();
        }
        Assert.True(task.IsFinished, "the run did not end");
    }

    [Fact]
    public void Discovery_splits_by_mode_groups_by_name_and_orders_each_group_by_priority()
    {
        var manager = Manager(typeof(Fixtures));

        var edit = manager.NodeInfoGroupEDIT!;
        Assert.Equal(["Alpha", "Zeta"], edit.Keys);
        Assert.Equal(["first", "second"], edit["Alpha"].Select(n => n.TestName));
        Assert.Equal([1, 5], edit["Alpha"].Select(n => n.Priotity));
        var play = Assert.Single(Assert.Single(manager.NodeInfoGroupPLAY!).Value);
        Assert.Equal(typeof(Fixtures).FullName, play.ClassName);
        Assert.Equal(nameof(Fixtures.PlayOnly), play.MethodName);
        Assert.Equal(UnitTestType.PLAY_MODE, play.UnitTestType);
    }

    [Fact]
    public void The_edit_run_waits_for_each_test_to_report_and_never_runs_play_mode_tests()
    {
        var manager = Manager(typeof(Fixtures));

        RunToEnd(manager);

        // Alpha5 comes after "Alpha1 reported" and not straight after Alpha1, which shows the run
        // waited for the delayed callback.
        Assert.Equal(["Alpha1", "Alpha1 reported", "Alpha5", "Zeta"], Calls);
        Assert.Equal([true, false], manager.NodeInfoGroupEDIT!["Alpha"].Select(n => n.OutputCallback));
        Assert.True(manager.NodeInfoGroupEDIT["Zeta"][0].OutputCallback);
        Assert.False(manager.NodeInfoGroupPLAY!["Alpha"][0].OnFinishedCallback);
    }

    [Fact]
    public void A_test_that_reports_within_its_call_lets_the_run_move_on_in_the_same_frame()
    {
        var manager = Manager(typeof(Fixtures));
        // Leaves only Zeta, which reports inside its own call. The run must then be finished when
        // Run returns, as this test makes no Step.
        manager.NodeInfoGroupEDIT!.Remove("Alpha");
        int frame = m_host.World.Clock.FrameCount;

        var task = CoroutineHelper.Instance!.Run(manager.RunAllMethodsEdit());

        Assert.True(task.IsFinished);
        Assert.Equal(frame, m_host.World.Clock.FrameCount);
        Assert.Equal(["Zeta"], Calls);
    }

    [Fact]
    public void A_test_that_throws_or_cannot_be_called_fails_without_holding_the_run_and_a_first_failure_stands()
    {
        var manager = Manager(typeof(Broken));

        RunToEnd(manager);

        Assert.All(manager.NodeInfoGroupEDIT!["Broken"], n => Assert.False(n.OutputCallback));
        // The exception's message must reach the world's log as an error, not only turn into a
        // false result.
        Assert.Contains(m_host.World.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void No_marked_methods_give_no_maps_and_no_results()
    {
        // The marked methods belong to the nested classes, so the outer class offers none of its
        // own.
        var manager = Manager(typeof(UnitTestRunnerTests), typeof(string));

        Assert.Null(manager.NodeInfoGroupEDIT);
        Assert.Null(manager.NodeInfoGroupPLAY);
        Assert.Null(HVUnitTestNodeManager.ResultsText(manager.NodeInfoGroupEDIT));
    }

    [Fact]
    public void The_results_file_lists_group_name_priority_and_result_in_run_order()
    {
        var manager = Manager(typeof(Fixtures));
        RunToEnd(manager);

        using var doc = JsonDocument.Parse(HVUnitTestNodeManager.ResultsText(manager.NodeInfoGroupEDIT)!);

        var rows = doc.RootElement.GetProperty("UnitTestInfo").EnumerateArray()
            .Select(e => $"{e.GetProperty("GroupName").GetString()}/{e.GetProperty("TestName").GetString()}/{e.GetProperty("Priority").GetInt32()}/{e.GetProperty("Result").GetBoolean()}")
            .ToList();
        Assert.Equal(["Alpha/first/1/True", "Alpha/second/5/False", "Zeta/late group/0/True"], rows);
    }

    [Fact]
    public void The_shipped_checks_are_found_and_pass()
    {
        var manager = Manager(typeof(HVCore.SaveData.SaveDataChecks), typeof(HVGameplay.EasingChecks));

        RunToEnd(manager);

        var nodes = HVUnitTestNodeManager.InOrder(manager.NodeInfoGroupEDIT).ToList();
        // Assert.All passes on an empty list, so the count is what proves the checks were found at
        // all.
        Assert.Equal(3, nodes.Count);
        Assert.All(nodes, n => Assert.True(n.OutputCallback, n.TestName));
    }
}
