using System.Diagnostics;

namespace HarbourIsles.Tests.Sound;

/// <summary>A virtual X server on a display number it picks itself, so several can start at once.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly System.Diagnostics.Process _server;

    private VirtualDisplay(System.Diagnostics.Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, such as ":1".</summary>
    public string Name { get; }

    public static async Task<VirtualDisplay> Start()
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // -displayfd 1: the server takes the first free display and prints its number once it listens.
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        var server = System.Diagnostics.Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        string? number = await server.StandardOutput.ReadLineAsync(deadline.Token);
        if (string.IsNullOrWhiteSpace(number))
        {
            if (!server.HasExited)
                server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb started no display.");
        }
        return new VirtualDisplay(server, ":" + number.Trim());
    }

    public void Dispose()
    {
        if (!_server.HasExited)
            _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
