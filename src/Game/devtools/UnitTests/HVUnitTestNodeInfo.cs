using System.Reflection;

namespace HVCore.UnitTest;

/// <summary>One discovered test: its mark, where it is declared, its callback, and its result once it has reported.</summary>
public sealed class HVUnitTestNodeInfo
{
    private readonly int m_priotity;
    private readonly string m_groupName;
    private readonly string m_testName;
    private readonly string m_className;
    private readonly string m_methodName;
    private bool m_outputCallback;
    private bool m_onFinishedCallback;
    private readonly HVUnitTestCallback m_callback;
    private readonly MethodInfo m_methodInfo;
    private readonly UnitTestType m_unitTestType;

    public HVUnitTestNodeInfo(string className, string methodName, MethodInfo methodInfo, HVUnitTestCallback callback)
    {
        m_className = className;
        m_methodName = methodName;
        m_methodInfo = methodInfo;
        m_callback = callback;
        var mark = methodInfo.GetCustomAttribute<HVUnitTestAttribute>(inherit: false);
        m_priotity = mark?.Priority ?? 0;
        m_groupName = mark?.GroupName ?? string.Empty;
        m_testName = mark?.TestName ?? string.Empty;
        m_unitTestType = mark?.TestType ?? UnitTestType.EDIT_MODE;
    }

    public int Priotity => m_priotity;
    public string GroupName => m_groupName;
    public string TestName => m_testName;
    public string ClassName => m_className;
    public string MethodName => m_methodName;
    public HVUnitTestCallback Callback => m_callback;
    public MethodInfo MethodInfo => m_methodInfo;
    public UnitTestType UnitTestType => m_unitTestType;

    /// <summary>The test's result, set by the results receiver.</summary>
    public bool OutputCallback
    {
        get => m_outputCallback;
        set => m_outputCallback = value;
    }

    /// <summary>True once the test has reported, set by the results receiver.</summary>
    public bool OnFinishedCallback
    {
        get => m_onFinishedCallback;
        set => m_onFinishedCallback = value;
    }
}
