namespace HarbourIsles.Engine.Native;

/// <summary>How the device can reach the internet now, as the operating system reports its network interfaces.</summary>
public enum NetworkReach
{
    /// <summary>No interface is up.</summary>
    None,

    /// <summary>Through the phone's mobile data network.</summary>
    MobileData,

    /// <summary>Through a local network (Wi-Fi or a cable).</summary>
    LocalNetwork,
}
