namespace HarbourIsles.Engine.Scenes;

/// <summary>A component that wants a call once per frame, after the physics steps of the frame.</summary>
public interface IFrameUpdate
{
    void OnFrame();
}
