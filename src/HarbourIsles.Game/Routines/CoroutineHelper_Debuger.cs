using System.Globalization;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Game.Routines;

/// <summary>Overlay with the helper's live routine count and the idle wait objects in its pools.</summary>
public sealed class CoroutineHelper_Debuger : Component, IImmediateGuiDrawer
{
    private const string COROUTINE_COUNT_LABEL = "Coroutine Count: ";
    private const string POOL_TOTAL_SIZE_LABEL = "Pool Total Size: ";

    // The texts are rebuilt only when their number changes, so an overlay pass allocates nothing.
    private long _shownCoroutineCount;
    private string? _coroutineCountText;
    private long _shownPoolTotalSize;
    private string? _poolTotalSizeText;

    public void OnImmediateGui(ImmediateGui gui)
    {
        long coroutineCount = CoroutineHelper.CoroutineCount;
        if (_coroutineCountText is null || coroutineCount != _shownCoroutineCount)
        {
            _shownCoroutineCount = coroutineCount;
            _coroutineCountText = COROUTINE_COUNT_LABEL + coroutineCount.ToString(CultureInfo.InvariantCulture);
        }
        long poolTotalSize = CoroutineHelper.PoolTotalSize;
        if (_poolTotalSizeText is null || poolTotalSize != _shownPoolTotalSize)
        {
            _shownPoolTotalSize = poolTotalSize;
            _poolTotalSizeText = POOL_TOTAL_SIZE_LABEL + poolTotalSize.ToString(CultureInfo.InvariantCulture);
        }
        gui.Box(_coroutineCountText);
        gui.Box(_poolTotalSizeText);
    }
}
