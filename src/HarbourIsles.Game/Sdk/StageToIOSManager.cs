using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// The texts of the local notifications an iOS build schedules. A desktop run has no notification
/// centre, so its operations do nothing here.
/// </summary>
public sealed class StageToIOSManager : Component
{
    public static StageToIOSManager? mInstance;

    public float lastTime;

    public int PushIndex;

    public string PushText = "";

    public List<string> ContentList = new()
    {
        "The harbour misses you: your ships are waiting at the docks.",
        "Fresh goods have piled up on the islands. Come and deliver them!",
        "Your captain is ready to sail. New islands are waiting to be opened.",
    };

    public void Push()
    {
    }

    public void NotificationMessage(string message, int hour, int minute, bool isRepeatDay)
    {
    }

    public void NotificationMessage(string message, DateTime newDate, bool isRepeatDay)
    {
    }

    public void NotificationMessage()
    {
    }

    public void CleanNotification()
    {
    }

    public void WaitOneFrameClear()
    {
    }

    internal static void ForgetInstance() => mInstance = null;

    protected override void OnCreated() => mInstance ??= this;
}
