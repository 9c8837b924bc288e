/*
 * Hides the four pages when the menu is created, then on its first run wires one button to each
 * page's Activate. The menu does not track which page is open and closes none when another opens.
 */
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Game.Sdk.TestPanels;

/// <summary>The menu of the SDK test scene: one button opens each of the four pages, which close themselves.</summary>
public sealed class MenuPanel : Component
{
    [Config] public SceneObject? ObjLoginPanel;
    [Config] public SceneObject? ObjAdsPanel;
    [Config] public SceneObject? ObjIosPanel;
    [Config] public SceneObject? ObjOthersPanel;

    [Config] public Button? Btn_Login;
    [Config] public Button? Btn_Ads;
    [Config] public Button? Btn_Ios;
    [Config] public Button? Btn_Others;

    protected override void OnCreated()
    {
        ObjLoginPanel?.Deactivate();
        ObjAdsPanel?.Deactivate();
        ObjIosPanel?.Deactivate();
        ObjOthersPanel?.Deactivate();
    }

    protected override void OnFirstRun()
    {
        Opens(Btn_Login, ObjLoginPanel);
        Opens(Btn_Ads, ObjAdsPanel);
        Opens(Btn_Ios, ObjIosPanel);
        Opens(Btn_Others, ObjOthersPanel);
    }

    /// <summary>
    /// A button or page left unset in the scene skips just that pair, and the remaining ones are
    /// still wired. The listener is bound to the page object passed in here.
    /// </summary>
    private static void Opens(Button? button, SceneObject? page)
    {
        if (button is not null && page is not null)
            button.AddClickListener(page.Activate);
    }
}
