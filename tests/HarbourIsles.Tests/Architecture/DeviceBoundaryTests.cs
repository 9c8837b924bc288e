using System.Reflection;

namespace HarbourIsles.Tests.Architecture;

/// <summary>The simulated phones are the other end of the SDK protocols: they know the engine, never the game or the window.</summary>
public class DeviceBoundaryTests
{
    [Fact]
    public void The_devices_assembly_references_the_engine_but_not_the_game_or_the_window_library()
    {
        var references = Assembly.Load(new AssemblyName("HarbourIsles.Devices")).GetReferencedAssemblies().Select(r => r.Name ?? "").ToList();

        Assert.Contains("HarbourIsles.Engine", references);
        Assert.DoesNotContain("HarbourIsles.Game", references);
        Assert.DoesNotContain(references, name => name.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}
