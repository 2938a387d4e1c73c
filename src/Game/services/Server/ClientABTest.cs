namespace HVServer.ClientAB;

/// <summary>A client-side A/B test: its id, whether players are assigned to it, and its weighted groups.</summary>
public sealed class ClientABTest
{
    public bool assignPlayers = true;
    public string vantageID = string.Empty;
    public List<ClientABTestGroup> groups = new();
}

public sealed class ClientABTestGroup
{
    public string clientID = string.Empty;
    public float weight;
}

/// <summary>The A/B tests a build ships with.</summary>
public sealed class ClientABTestScriptable
{
    public List<ClientABTest> clientABTests = new();
}
