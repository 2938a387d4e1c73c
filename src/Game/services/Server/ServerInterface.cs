using HVServer.ClientAB;
using Searchlight.Engine;

namespace HVServer;

/// <summary>Holds what the server's answers may call for: a forced-upgrade pop-up, an A/B-test pop-up and the client A/B tests.</summary>
public sealed class ServerInterface : Component
{
    public ObjectTemplate? m_forcedUpgradePopUp;
    public ObjectTemplate? m_abTestPopUp;
    public ClientABTestScriptable? m_clientAB;
}
