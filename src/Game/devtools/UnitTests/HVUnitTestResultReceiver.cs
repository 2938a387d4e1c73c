namespace HVCore.UnitTest;

/// <summary>
/// The results receiver of one test: the first report sets the node's result and marks it finished; later reports
/// of the same test are ignored, so a test that reports twice cannot turn a failure into a pass.
/// </summary>
public sealed class HVUnitTestResultReceiver : HVUnitTestCallback.IDelegate
{
    private readonly HVUnitTestNodeInfo m_node;

    private HVUnitTestResultReceiver(HVUnitTestNodeInfo node)
    {
        m_node = node;
    }

    /// <summary>Gives every test of both modes of <paramref name="manager"/> a receiver.</summary>
    public static void AttachAll(HVUnitTestNodeManager manager)
    {
        foreach (var node in HVUnitTestNodeManager.InOrder(manager.NodeInfoGroupEDIT).Concat(HVUnitTestNodeManager.InOrder(manager.NodeInfoGroupPLAY)))
        {
            node.Callback.Initialise(new HVUnitTestResultReceiver(node));
        }
    }

    /// <summary>Where the failing test said so, for the developer reading the run.</summary>
    public string? FailedAt { get; private set; }

    public void OnSuccess(string callerName, string callerPath, int callerLineNumber) => Report(true);

    public void OnFailure(string callerName, string callerPath, int callerLineNumber)
    {
        if (!m_node.OnFinishedCallback)
        {
            FailedAt = $"{callerName} ({Path.GetFileName(callerPath)}:{callerLineNumber})";
        }
        Report(false);
    }

    private void Report(bool passed)
    {
        if (m_node.OnFinishedCallback)
        {
            return;
        }
        m_node.OutputCallback = passed;
        m_node.OnFinishedCallback = true;
    }
}
