namespace HVCore.UnitTest;

/// <summary>
/// Marks a public static method taking one <see cref="HVUnitTestCallback"/> as an in-game unit test. The runner
/// groups tests by mode and group, runs each group's tests by ascending priority, and the test reports through the
/// callback, within its call or frames later.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class HVUnitTestAttribute : Attribute
{
    private readonly string m_groupName;
    private readonly string m_testName;
    private readonly int m_priority;
    private bool m_output;
    private readonly UnitTestType m_testType;

    public HVUnitTestAttribute(UnitTestType testType, string groupName, string testName, int priority)
    {
        m_testType = testType;
        m_groupName = groupName ?? string.Empty;
        m_testName = testName ?? string.Empty;
        m_priority = priority;
    }

    public string GroupName => m_groupName;
    public string TestName => m_testName;
    public int Priority => m_priority;
    public UnitTestType TestType => m_testType;

    /// <summary>Kept for the tools that show tests; the runner does not read it.</summary>
    public bool Output
    {
        get => m_output;
        set => m_output = value;
    }
}
