using System.Net.NetworkInformation;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Native;

namespace HarbourIsles.Session;

/// <summary>
/// Keeps the engine's network reachability in step with the operating system's network interfaces:
/// read once at start and again whenever the system says their state changed. It only reads the
/// interfaces' state; it never sends anything anywhere.
/// </summary>
internal sealed class OperatingSystemNetwork : IDisposable
{
    private readonly GameEngine _engine;
    private readonly NetworkAvailabilityChangedEventHandler _onChanged;
    private bool _listening;

    public OperatingSystemNetwork(GameEngine engine)
    {
        _engine = engine;
        _onChanged = (_, _) => Refresh();
        Refresh();
        try
        {
            NetworkChange.NetworkAvailabilityChanged += _onChanged;
            _listening = true;
        }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException)
        {
            Log.Info($"The network's changes cannot be followed here ({ex.Message}); its state at start is kept.");
        }
        Log.Info($"Network: {Describe(_engine.Native.Network)} (from the operating system's interfaces).");
    }

    /// <summary>How the interfaces that are up reach out: a local network first, else mobile data, else none.</summary>
    public static NetworkReach Read()
    {
        try
        {
            bool mobile = false;
            foreach (var adapter in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (adapter.OperationalStatus != OperationalStatus.Up)
                    continue;
                switch (adapter.NetworkInterfaceType)
                {
                    case NetworkInterfaceType.Loopback:
                    case NetworkInterfaceType.Tunnel:
                        continue;
                    case NetworkInterfaceType.Ppp:
                    case NetworkInterfaceType.Wwanpp:
                    case NetworkInterfaceType.Wwanpp2:
                        mobile = true;
                        continue;
                    default:
                        return NetworkReach.LocalNetwork;
                }
            }
            return mobile ? NetworkReach.MobileData : NetworkReach.None;
        }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException)
        {
            Log.Info($"The network interfaces cannot be read here ({ex.Message}); the game counts as online.");
            return NetworkReach.LocalNetwork;
        }
    }

    public void Dispose()
    {
        if (_listening)
            NetworkChange.NetworkAvailabilityChanged -= _onChanged;
        _listening = false;
    }

    private static string Describe(NetworkReach reach) => reach switch
    {
        NetworkReach.LocalNetwork => "online through a local network",
        NetworkReach.MobileData => "online through mobile data",
        _ => "offline",
    };

    // The system calls from a thread of its own; one enum written is all the engine sees.
    private void Refresh() => _engine.Native.Network = Read();
}
