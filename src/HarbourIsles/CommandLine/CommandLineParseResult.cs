namespace HarbourIsles.CommandLine;

/// <summary>Either the parsed options or the message that explains what was wrong with the command line.</summary>
internal sealed record CommandLineParseResult(CommandLineOptions? Options, string? Error)
{
    public bool IsValid => Options is not null;

    public static CommandLineParseResult Success(CommandLineOptions options) => new(options, null);

    public static CommandLineParseResult Failure(string error) => new(null, error);
}
