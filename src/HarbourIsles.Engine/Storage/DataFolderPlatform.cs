namespace HarbourIsles.Engine.Storage;

/// <summary>Which convention <see cref="UserDataFolder"/> follows; a parameter so every convention is testable on one machine.</summary>
internal enum DataFolderPlatform
{
    Unix,
    Windows,
    MacOS,
}
