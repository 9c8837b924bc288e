/*
 * Publishes the game, inspects the files that produced, then launches the published executable in
 * a nearly empty environment and reads the log it leaves. Publish has to finish first, since both
 * the inspection and the run read its output folder. Both child processes, the SDK's publish and
 * the game itself, go through RunToEnd, which collects their output and holds them to a time
 * limit. The build, its intermediate files and the game's data share one temporary folder that
 * Dispose deletes.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace HarbourIsles.Tests.Publish;

/// <summary>
/// Publishes the player's Linux build as build/publish.sh does, into a folder of its own, and starts
/// it the way a player would: its own executable, with no .NET on the PATH or anywhere named.
/// </summary>
public sealed class PlayerBuildTests : IDisposable
{
    /// <summary>
    /// The platform check in the test and the .so names it looks for are written out by hand, so a
    /// change here needs a change there as well.
    /// </summary>
    private const string RuntimeIdentifier = "linux-x64";
    private static readonly TimeSpan PublishTimeout = TimeSpan.FromMinutes(4);
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    private readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a fresh folder, and the random suffix
    /// keeps runs at the same time apart.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("harbour-isles-publish-").FullName;

    public PlayerBuildTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_published_linux_build_carries_its_runtime_and_assets_and_runs_headless_without_dotnet()
    {
        // Elsewhere the test returns early and counts as passed; only the line written to its
        // output tells that nothing was checked.
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64)
        {
            _output.WriteLine($"SKIPPED: the {RuntimeIdentifier} build runs only on 64-bit Linux on x64.");
            return;
        }

        string build = Path.Combine(_folder, "build");
        Publish(build);

        // Self-contained: the runtime is named as included, not looked for on the machine, and is there.
        using (var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(build, "HarbourIsles.runtimeconfig.json"))))
        {
            var options = config.RootElement.GetProperty("runtimeOptions");
            Assert.True(options.TryGetProperty("includedFrameworks", out _), "The runtime configuration names no included runtime.");
            // A single shared runtime is written as "framework" and several as "frameworks", so
            // both spellings are ruled out.
            Assert.False(options.TryGetProperty("framework", out _) || options.TryGetProperty("frameworks", out _),
                "The build asks for an installed .NET runtime.");
        }
        // The list mixes files with a folder, assets/scenes, so an entry of either kind will do.
        foreach (string file in new[] { "HarbourIsles", "libcoreclr.so", "libhostfxr.so", "libraylib.so", "assets/fonts/DejaVuSans-Bold.ttf", "assets/scenes" })
            Assert.True(File.Exists(Path.Combine(build, file)) || Directory.Exists(Path.Combine(build, file)), $"The build lacks {file}.");
        Assert.Empty(Directory.GetFiles(build, "*.xml"));

        // A PATH with no dotnet on it, and nothing else from this environment (which the SDK set up).
        string emptyPath = Directory.CreateDirectory(Path.Combine(_folder, "path")).FullName;
        string data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        var start = new ProcessStartInfo(Path.Combine(build, "HarbourIsles"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder,
        };
        foreach (string arg in new[] { "--headless", "--frames", "30", "--data-dir", data })
            start.ArgumentList.Add(arg);
        // The environment starts as a copy of this process's own, so it is cleared before the
        // three variables are set. DOTNET_ROOT names a folder that is not created, so a build
        // looking for a runtime there finds none.
        start.Environment.Clear();
        start.Environment["PATH"] = emptyPath;
        start.Environment["HOME"] = _folder;
        start.Environment["DOTNET_ROOT"] = Path.Combine(_folder, "no-dotnet-here");

        var (exitCode, output, error) = RunToEnd(start, RunTimeout);

        // The exit code is checked before the log is read, so a failed start reports the process's
        // output rather than a missing log file.
        Assert.True(exitCode == 0, $"Exit code {exitCode}.\n{output}\n{error}");
        string log = File.ReadAllText(Path.Combine(data, "HarbourIsles.log"));
        // The full path shows that the assets came from the published folder and not from the
        // repository.
        Assert.Contains($"loaded from {Path.Combine(build, "assets")}.", log);
        Assert.Contains("Headless run finished after 30 frames.", log);
        Assert.DoesNotContain("[ERROR]", log);
    }

    /// <summary>Publishes into <paramref name="build"/>, with the intermediate files in a folder of their own so the test's own build is left alone.</summary>
    private void Publish(string build)
    {
        var start = new ProcessStartInfo(ToolPath.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = RepositoryPaths.Root,
        };
        foreach (string arg in new[]
                 {
                     "publish", Path.Combine(RepositoryPaths.Root, "src", "HarbourIsles", "HarbourIsles.csproj"),
                     "-c", "Release", "-r", RuntimeIdentifier, "--self-contained", "-o", build,
                     "--artifacts-path", Path.Combine(_folder, "artifacts"), "--disable-build-servers", "-nologo",
                 })
        {
            start.ArgumentList.Add(arg);
        }
        // The test host runs under the SDK's MSBuild; a child build must find its own.
        foreach (string name in start.Environment.Keys.ToArray())
        {
            // Case is ignored, so MSBuildSDKsPath and MSBUILD_EXE_PATH both match. The loop walks
            // an array copy of the keys because entries are removed on the way.
            if (name.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || name.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase))
                start.Environment.Remove(name);
        }
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";

        var watch = Stopwatch.StartNew();
        var (exitCode, output, error) = RunToEnd(start, PublishTimeout);
        _output.WriteLine($"dotnet publish -r {RuntimeIdentifier} took {watch.Elapsed.TotalSeconds:0.0} s");
        Assert.True(exitCode == 0, $"dotnet publish failed with exit code {exitCode}.\n{output}\n{error}");
    }

    /// <summary>
    /// Both reads start before the wait: a child that fills a pipe nobody empties would block and
    /// never exit. Past the limit the whole process tree is killed, as dotnet starts children of
    /// its own, and the exception names the command.
    /// </summary>
    private static (int ExitCode, string Output, string Error) RunToEnd(ProcessStartInfo start, TimeSpan timeout)
    {
        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not finish within {timeout}.");
        }
        return (process.ExitCode, output.Result, error.Result);
    }
}
