namespace HarbourIsles.Engine.Scenes;

/// <summary>A component that wants a call once per frame after routines and tweens have run.</summary>
public interface ILateFrameUpdate
{
    void OnLateFrame();
}
