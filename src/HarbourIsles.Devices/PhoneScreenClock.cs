using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Devices;

/// <summary>Steps a simulated phone's screen once per frame: videos count down, notes and unattended adverts go.</summary>
public sealed class PhoneScreenClock : Component, IFrameUpdate
{
    public PhoneScreen? Screen { get; set; }

    public void OnFrame() => Screen?.Tick();
}
