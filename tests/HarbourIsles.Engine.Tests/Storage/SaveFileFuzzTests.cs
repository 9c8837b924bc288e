using System.Text;
using HarbourIsles.Bench.Fuzz;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Storage;

namespace HarbourIsles.Engine.Tests.Storage;

/// <summary>
/// Seeded fuzzing of the save-file reader: damaged saves (cut short, flipped bytes, wrong kinds of
/// value, huge numbers, 10,000-deep nesting, lost keys, sealed afresh or not) never throw, get one
/// line each, and the player's earlier save stands in for a damaged one.
/// </summary>
public sealed class SaveFileFuzzTests : IDisposable
{
    private readonly SaveFileFuzzRun _run;

    public SaveFileFuzzTests()
    {
        Log.ClearSinks();
        _run = new SaveFileFuzzRun();
    }

    public void Dispose()
    {
        _run.Dispose();
        Log.ResetToConsole();
    }

    [Theory]
    [InlineData(20261225)]
    [InlineData(7)]
    public void Damaged_saves_never_throw_get_one_line_each_and_lose_nothing_saved(int seed)
    {
        var report = _run.Run(seed, inputs: 300);

        Assert.True(report.ViolationCount == 0, report + Environment.NewLine + string.Join(Environment.NewLine, report.Violations));
        Assert.Equal(0, report.Escaped);
        Assert.True(report.Refused > report.Inputs / 2, report.ToString());
    }

    public static TheoryData<string, byte[], string> FoundByFuzzing => new()
    {
        // Bytes that are no UTF-8, and escaped halves of surrogate pairs, pass the parser and used to throw when read.
        { "a text of bytes that are no UTF-8", Body([.. "{\"ints\":{\"gold\":5},\"strings\":{\"name\":\"a"u8, 0xC3, 0x28, .. "\"}}"u8]), "an entry was left out (the value of text key 'name' is not valid Unicode text" },
        { "a text with half a surrogate pair", Body("{\"ints\":{\"gold\":5},\"strings\":{\"name\":\"\\ud800\"}}"u8), "an entry was left out (the value of text key 'name' is not valid Unicode text" },
        { "a key with half a surrogate pair", Body("{\"ints\":{\"gold\":5,\"\\udc00\":1},\"strings\":{}}"u8), "an entry was left out (a key is not valid Unicode text; its value was 1)" },
        { "a section name of bytes that are no UTF-8", Body([.. "{\"ints\":{\"gold\":5},\""u8, 0xFF, .. "\":{}}"u8]), "is damaged (a section name is not valid Unicode text)" },
        // The parser quotes the rest of a broken literal, newlines and all.
        { "a broken literal before more lines", Body("{\n\"ints\": {\"gold\": nul\n},\n\"strings\": {}\n}"u8), "is damaged (the body is not valid JSON: " },
    };

    [Theory]
    [MemberData(nameof(FoundByFuzzing))]
    public void Damage_the_fuzzing_found_gets_one_line_and_keeps_the_rest(string damage, byte[] file, string expected)
    {
        using var temp = new TempDirectory();
        using var log = CapturedLog.Attach();
        File.WriteAllBytes(temp.Combine(FilePreferencesStore.DefaultFileName), file);

        var store = new FilePreferencesStore(temp.Path);

        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Text;
        Assert.True(line.Contains(expected, StringComparison.Ordinal), $"{damage}: {line}");
        Assert.DoesNotContain('\n', line);
        if (!line.Contains("is damaged", StringComparison.Ordinal))
            Assert.Equal(5, store.GetInt("gold"));
    }

    private static byte[] Body(ReadOnlySpan<byte> body) => PreferencesFileFormat.WithHeader(body.ToArray(), PreferencesFileFormat.Version);
}
