/*
 * Wires three buttons to the Sdk facade's account calls, passing no callbacks, so the page itself
 * reports no result and keeps no login state.
 */
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Game.Sdk.TestPanels;

/// <summary>Login, logout and account switch through the facade.</summary>
public sealed class LoginPanel : TestPage
{
    [Config] public Button? Btn_Login;
    [Config] public Button? Btn_Logout;
    [Config] public Button? Btn_SwitchAccount;

    protected override void WireButtons()
    {
        On(Btn_Login, static () => Sdk.Login());
        On(Btn_Logout, static () => Sdk.LogOut());
        On(Btn_SwitchAccount, static () => Sdk.SwitchAccount());
    }
}
