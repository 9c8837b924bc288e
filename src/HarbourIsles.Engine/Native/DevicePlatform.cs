namespace HarbourIsles.Engine.Native;

/// <summary>The kind of device a run stands for; the host says which, and keys such as the phone's back key follow from it.</summary>
public enum DevicePlatform
{
    Desktop,
    Android,
    Ios,
}
