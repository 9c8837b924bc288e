using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Devices;

/// <summary>Hears the simulated phone's own keys (network and fill switches) once per frame.</summary>
public sealed class DeviceKeys : Component, IFrameUpdate
{
    public Action<Key>? Pressed { get; set; }

    public void OnFrame()
    {
        var input = Engine.Input;
        if (input.KeyWentDown(SimulatedAndroidDevice.NetworkKey))
            Pressed?.Invoke(SimulatedAndroidDevice.NetworkKey);
        if (input.KeyWentDown(SimulatedAndroidDevice.FillKey))
            Pressed?.Invoke(SimulatedAndroidDevice.FillKey);
    }
}
