/*
 * Wires the buttons of the data, archive and analytics page to the Sdk facade, and selects the
 * first tab by an event once the page first runs. Replies that arrive as text are escaped before
 * they are logged, since they come from outside the game.
 */
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk.TestPanels;

/// <summary>
/// Data, archive and analytics services through the facade, with fixed test values; each answer is
/// one log line. It opens on sub-page 1 of its tabs.
/// </summary>
public sealed class OtherPanel : TestPage
{
    [Config] public Button? Btn_GetObbDownloadUrl;
    [Config] public Button? Btn_BlockdWords;
    [Config] public Button? Btn_SaveGame;
    [Config] public Button? Btn_LoadGame;
    [Config] public Button? Btn_UmcustomEvent;
    [Config] public Button? Btn_UmcustomEvents;
    [Config] public Button? Btn_GetChannelvalue;
    [Config] public Button? Btn_ClearGameData;
    [Config] public Button? Btn_SelectmutualPush;
    [Config] public Button? Btn_CentermutualPush;

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        // BtnPage registers for this event in OnCreated, so tabs created by now react: the one
        // with Index 1 turns its marker on and those with another Index turn theirs off.
        GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.ShowPagePanel, ClientEventArgs.Of(1));
    }

    protected override void WireButtons()
    {
        On(Btn_GetObbDownloadUrl, static () => Sdk.QueryGameData("1.0.1", static reply => Log.Info("url地址：" + LogText.Escape(reply))));
        // The callback gets two booleans, not text, so nothing needs escaping: the first tells
        // whether the query worked, the second whether a blocked word was found.
        On(Btn_BlockdWords, static () => Sdk.GetBlockedWords("sb", static (succeeded, containsBlocked) =>
            Log.Info("查询是否成功：" + succeeded + "      是否包括敏感词：" + containsBlocked)));
        // Save, load and clear all name archive version "1", so the three buttons act on the same
        // archive; changing one value alone would break that sequence.
        On(Btn_SaveGame, static () => Sdk.SetGameArchive("1", "存档的游戏数据/Game data to be archived", static archive => Log.Info("存档数据" + LogText.Escape(archive))));
        On(Btn_LoadGame, static () => Sdk.GetGameArchive("1", static archive => Log.Info("读档数据" + LogText.Escape(archive))));
        On(Btn_UmcustomEvent, static () => Sdk.UmCustomeEvent("eventname"));
        On(Btn_UmcustomEvents, static () => Sdk.UmCustomeEvents("coin", "100"));
        On(Btn_GetChannelvalue, static () => Sdk.RequestChannelValue());
        On(Btn_ClearGameData, static () => Sdk.ClearGameArchive("1", static archive => Log.Info("删除存档数据" + LogText.Escape(archive))));
        On(Btn_SelectmutualPush, static () => Sdk.SelectmutualPush());
        On(Btn_CentermutualPush, static () => Sdk.CentermutualPush());
    }
}
