using HVCore.UnitTest;
using HVCore.Utils;
using Searchlight.Engine;

namespace Searchlight.Desktop.UnitTests;

/// <summary>
/// Runs the game's marked edit-mode tests in a world of their own (its settings in memory, never the player's),
/// one frame at a time, and writes the results file. A test that has not reported within
/// <see cref="MaxSecondsPerTest"/> of game time counts as failed, so a broken test cannot hold the run for ever.
/// </summary>
internal static class UnitTestCommand
{
    public const float MaxSecondsPerTest = 10f;

    /// <summary>0 when every test passed and the file was written; 1 when a test failed or the file could not be written; 2 for a path that cannot be.</summary>
    public static int Run(string resultsPath, TextWriter output, TextWriter error)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(resultsPath);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error.WriteLine($"Searchlight: '{resultsPath}' is not a file path: {ex.Message}");
            return Program.ExitUsage;
        }
        string? folder = Path.GetDirectoryName(fullPath);
        if (folder == null || !Directory.Exists(folder) || Directory.Exists(fullPath))
        {
            error.WriteLine(Directory.Exists(fullPath)
                ? $"Searchlight: cannot write the test results to '{resultsPath}': it is a folder."
                : $"Searchlight: cannot write the test results to '{resultsPath}': the folder '{folder}' does not exist.");
            return Program.ExitUsage;
        }

        using var host = new HeadlessHost();
        host.World.Log.Written += entry =>
        {
            if (entry.Level == LogLevel.Error)
            {
                error.WriteLine(entry.Message);
            }
        };
        var manager = new HVUnitTestNodeManager();
        HVUnitTestResultReceiver.AttachAll(manager);
        var nodes = HVUnitTestNodeManager.InOrder(manager.NodeInfoGroupEDIT).ToList();
        RunToEnd(host, manager, nodes, error);

        foreach (var node in nodes)
        {
            output.WriteLine($"{(node.OutputCallback ? "PASS" : "FAIL")}  {node.GroupName} / {node.TestName} (priority {node.Priotity})");
        }
        int passed = nodes.Count(n => n.OutputCallback);
        output.WriteLine($"{passed} of {nodes.Count} edit-mode tests passed.");

        string text = HVUnitTestNodeManager.ResultsText(manager.NodeInfoGroupEDIT) ?? JsonUtility.ToJson(new NodeList(), prettyPrint: true);
        try
        {
            File.WriteAllText(fullPath, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Searchlight: cannot write the test results to '{resultsPath}': {ex.Message}");
            return Program.ExitFailure;
        }
        output.WriteLine($"Results written to {fullPath}.");
        return passed == nodes.Count ? Program.ExitOk : Program.ExitFailure;
    }

    private static void RunToEnd(HeadlessHost host, HVUnitTestNodeManager manager, List<HVUnitTestNodeInfo> nodes, TextWriter error)
    {
        var task = CoroutineHelper.Instance!.Run(manager.RunAllMethodsEdit());
        int limit = (int)MathF.Ceiling(MaxSecondsPerTest / host.FrameTime);
        HVUnitTestNodeInfo? waitingFor = null;
        int waited = 0;
        while (task.IsRunning)
        {
            var current = nodes.FirstOrDefault(n => !n.OnFinishedCallback);
            if (current != waitingFor)
            {
                waitingFor = current;
                waited = 0;
            }
            else if (current != null && ++waited > limit)
            {
                error.WriteLine($"Unit test {current.GroupName} / {current.TestName} did not report within {MaxSecondsPerTest} s; counted as failed.");
                current.OutputCallback = false;
                current.OnFinishedCallback = true;
            }
            host.Step();
        }
    }
}
