using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Game.Sdk.TestPanels;

/// <summary>A page of the SDK test scene: it wires its buttons when it first runs, and its back button hides it.</summary>
public abstract class TestPage : Component
{
    [Config] public Button? Btn_Back;

    protected static SDKManager Sdk => SDKManager.Instance;

    protected override void OnFirstRun()
    {
        Btn_Back?.AddClickListener(SceneObject.Deactivate);
        WireButtons();
    }

    /// <summary>Makes each button call the facade.</summary>
    protected abstract void WireButtons();

    protected static void On(Button? button, Action action)
    {
        button?.AddClickListener(action);
    }
}
