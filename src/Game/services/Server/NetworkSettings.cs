using Searchlight.Engine;

namespace HVCore.Network;

/// <summary>Answers whether the device is cut off from the internet.</summary>
public sealed class NetworkSettings
{
    /// <summary>True exactly when the internet is reachable neither through a carrier network nor through a local one.</summary>
    public bool IsAirplaneMode() => DeviceServices.Current.InternetReachability == NetworkReachability.NotReachable;
}

/// <summary>The facade's network questions: airplane mode, and whether play may start (always).</summary>
public sealed class NetworkSettingsManager
{
    private readonly NetworkSettings m_settings = new();

    public NetworkSettings Settings => m_settings;

    public bool IsAirplaneMode() => m_settings.IsAirplaneMode();

    /// <summary>Play never waits for a connection: asks the question, opens no pop-up, never calls <paramref name="closeCallback"/>.</summary>
    public bool CheckForConnectionToPlay(Action? closeCallback)
    {
        _ = m_settings.IsAirplaneMode();
        return true;
    }
}
