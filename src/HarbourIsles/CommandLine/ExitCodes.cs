namespace HarbourIsles.CommandLine;

/// <summary>Process exit codes, kept distinct so scripts can tell a usage mistake from a missing display.</summary>
internal static class ExitCodes
{
    public const int Success = 0;
    public const int Failure = 1;
    public const int Usage = 2;
    public const int NoDisplay = 3;
}
