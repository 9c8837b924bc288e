using System.Diagnostics;
using System.Globalization;

namespace HarbourIsles.Tests.Sound;

/// <summary>
/// A sound server with no sound card behind it: the one .ci/run started (named by
/// <see cref="AddressVariable"/>), else a private one started here. Each recording gets a null sink
/// of its own, whose monitor hears exactly what the programs sent to that sink played.
/// </summary>
internal sealed class SoundServer : IDisposable
{
    /// <summary>Set by .ci/run to the address of the server it started (a PULSE_SERVER value).</summary>
    public const string AddressVariable = "HARBOUR_ISLES_SOUND_SERVER";

    public const int SampleRate = 48000;
    public const int Channels = 2;

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);

    private readonly System.Diagnostics.Process? _ownServer;
    private readonly string? _ownFolder;
    private readonly List<int> _modules = new();

    private SoundServer(string address, System.Diagnostics.Process? ownServer, string? ownFolder)
    {
        Address = address;
        _ownServer = ownServer;
        _ownFolder = ownFolder;
    }

    /// <summary>The value of PULSE_SERVER that reaches this server.</summary>
    public string Address { get; }

    /// <summary>
    /// The server .ci/run started, else a new private one; null, with the reason, where there are no
    /// sound server tools or none can be started. A server that .ci/run named but that does not answer
    /// is a broken set-up, not a missing tool, and throws.
    /// </summary>
    public static SoundServer? Find(out string reason)
    {
        foreach (string tool in new[] { "pactl", "parec" })
        {
            if (ToolPath.Find(tool) is null)
            {
                reason = $"{tool} is not installed (Debian's pulseaudio-utils)";
                return null;
            }
        }

        if (Environment.GetEnvironmentVariable(AddressVariable) is { Length: > 0 } given)
        {
            if (!Answers(given, out string answer))
                throw new InvalidOperationException($"The sound server {AddressVariable}={given} does not answer: {answer}");
            reason = "";
            return new SoundServer(given, null, null);
        }

        if (ToolPath.Find("pulseaudio") is null)
        {
            reason = "pulseaudio is not installed and .ci/run started no sound server";
            return null;
        }
        return StartOwn(out reason);
    }

    /// <summary>Adds a null sink; <see cref="Dispose"/> removes it again.</summary>
    public void AddNullSink(string name)
    {
        string module = Control("load-module", "module-null-sink", "sink_name=" + name, "format=s16le",
            "rate=" + SampleRate.ToString(CultureInfo.InvariantCulture), "channels=" + Channels.ToString(CultureInfo.InvariantCulture));
        lock (_modules)
            _modules.Add(int.Parse(module.Trim(), CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        if (_ownServer is null)
        {
            // A shared server outlives the test; only the sinks added here go.
            foreach (int module in _modules)
                TryControl("unload-module", module.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            if (!_ownServer.HasExited)
                _ownServer.Kill();
            _ownServer.WaitForExit(5000);
            _ownServer.Dispose();
        }
        if (_ownFolder is not null)
            TryDeleteFolder(_ownFolder);
    }

    private static SoundServer? StartOwn(out string reason)
    {
        string folder = Directory.CreateTempSubdirectory("harbour-isles-pulse-").FullName;
        string socket = Path.Combine(folder, "native");
        var start = new ProcessStartInfo("pulseaudio")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // No configuration of the machine's (-n), no real devices, no session bus, never exiting on its own.
        foreach (string arg in new[]
                 {
                     "--daemonize=no", "-n", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
                     "--realtime=no", "--high-priority=no", "--log-target=stderr",
                     "--load=module-native-protocol-unix socket=" + socket + " auth-anonymous=1",
                 })
        {
            start.ArgumentList.Add(arg);
        }
        // Its runtime and configuration folders, which it would otherwise look for in the user's home.
        start.Environment["HOME"] = folder;
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        start.Environment["XDG_CONFIG_HOME"] = folder;
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");

        var server = System.Diagnostics.Process.Start(start)!;
        var errors = server.StandardError.ReadToEndAsync();
        _ = server.StandardOutput.ReadToEndAsync();
        string address = "unix:" + socket;
        var watch = Stopwatch.StartNew();
        string answer = "";
        while (watch.Elapsed < StartTimeout && !server.HasExited)
        {
            if (File.Exists(socket) && Answers(address, out answer))
            {
                reason = "";
                return new SoundServer(address, server, folder);
            }
            Thread.Sleep(100);
        }
        if (!server.HasExited)
            server.Kill();
        server.WaitForExit(5000);
        string said = errors.IsCompleted ? errors.Result.Trim() : "";
        server.Dispose();
        TryDeleteFolder(folder);
        reason = $"pulseaudio could not be started ({(said.Length > 0 ? said : answer)})";
        return null;
    }

    private static bool Answers(string address, out string answer)
    {
        var (exitCode, output, error) = RunControl(address, "info");
        answer = exitCode == 0 ? output : error.Trim();
        return exitCode == 0;
    }

    private string Control(params string[] args)
    {
        var (exitCode, output, error) = RunControl(Address, args);
        if (exitCode != 0)
            throw new InvalidOperationException($"pactl {string.Join(' ', args)} failed with exit code {exitCode}: {error.Trim()}");
        return output;
    }

    private void TryControl(params string[] args) => RunControl(Address, args);

    private static (int ExitCode, string Output, string Error) RunControl(string address, params string[] args)
    {
        var start = new ProcessStartInfo("pactl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["PULSE_SERVER"] = address;
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            return (-1, "", "pactl did not answer within 10 s");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    private static void TryDeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
