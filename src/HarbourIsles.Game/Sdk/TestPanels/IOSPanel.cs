/*
 * Wires the iOS page's buttons to the Sdk facade in WireButtons. The calls pass constants and no
 * callbacks, so the page itself shows or logs no outcome.
 */
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Game.Sdk.TestPanels;

/// <summary>The iOS services through the facade, with fixed test values.</summary>
public sealed class IOSPanel : TestPage
{
    [Config] public Button? Btn_CloudUpload;
    [Config] public Button? Btn_Cloudload;
    [Config] public Button? Btn_Rate;
    [Config] public Button? Btn_CustomEvent;
    [Config] public Button? Btn_GameCenter;
    [Config] public Button? Btn_ShowAchievementUI;
    [Config] public Button? Btn_SetAchievementProgress;

    protected override void WireButtons()
    {
        // Upload and load use the same first argument, "1", so the two buttons can be tried as a
        // pair; change them together.
        On(Btn_CloudUpload, static () => Sdk.CloudUpload("1", "data"));
        On(Btn_Cloudload, static () => Sdk.Cloudload("1"));
        On(Btn_Rate, static () => Sdk.Rate("5215451"));
        On(Btn_CustomEvent, static () => Sdk.UmCustomEventIOS("eventname", ""));
        On(Btn_GameCenter, static () => Sdk.GameCenter());
        On(Btn_ShowAchievementUI, static () => Sdk.ShowAchievementUI());
        On(Btn_SetAchievementProgress, static () => Sdk.SetAchievementProgress("achievementId", 1f));
    }
}
