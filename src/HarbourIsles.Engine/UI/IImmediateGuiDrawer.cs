namespace HarbourIsles.Engine.UI;

/// <summary>A component that draws into the immediate-mode overlay on every overlay pass.</summary>
public interface IImmediateGuiDrawer
{
    void OnImmediateGui(ImmediateGui gui);
}
