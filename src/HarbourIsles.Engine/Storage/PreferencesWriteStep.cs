namespace HarbourIsles.Engine.Storage;

/// <summary>The points in a save at which tests can make the write fail, as a crash would.</summary>
internal enum PreferencesWriteStep
{
    /// <summary>The new contents are on disk in the temporary file; nothing else has changed.</summary>
    AfterTempWritten,

    /// <summary>The current main file has been copied to the temporary backup, which is not yet in place.</summary>
    AfterBackupCopied,

    /// <summary>The backup is in place; only the final rename of the temporary file is left.</summary>
    BeforeFinalRename,
}
