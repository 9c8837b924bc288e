namespace HarbourIsles.Engine.Scenes;

/// <summary>The callbacks every live component hears when the application is suspended, resumed or quits.</summary>
[Flags]
internal enum ApplicationCallbacks
{
    None = 0,
    Suspended = 1,
    Resumed = 2,
    Quitting = 4,
}
