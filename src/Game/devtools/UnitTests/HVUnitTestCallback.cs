using System.Runtime.CompilerServices;

namespace HVCore.UnitTest;

/// <summary>What a test reports through: success or failure, with where it was called from, passed to its receiver.</summary>
public sealed class HVUnitTestCallback
{
    public interface IDelegate
    {
        void OnSuccess(string callerName, string callerPath, int callerLineNumber);
        void OnFailure(string callerName, string callerPath, int callerLineNumber);
    }

    private IDelegate? m_delegate;

    public void Initialise(IDelegate del) => m_delegate = del;

    public void Success([CallerMemberName] string callerName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int callerLineNumber = 0) =>
        m_delegate?.OnSuccess(callerName, callerPath, callerLineNumber);

    public void Failed([CallerMemberName] string callerName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int callerLineNumber = 0) =>
        m_delegate?.OnFailure(callerName, callerPath, callerLineNumber);

    /// <summary>Reports success when <paramref name="condition"/> holds and failure otherwise.</summary>
    public void Check(bool condition, [CallerMemberName] string callerName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int callerLineNumber = 0)
    {
        if (condition)
        {
            Success(callerName, callerPath, callerLineNumber);
        }
        else
        {
            Failed(callerName, callerPath, callerLineNumber);
        }
    }
}
