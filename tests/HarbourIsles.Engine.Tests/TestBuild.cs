using HarbourIsles.Engine.Hosting;

namespace HarbourIsles.Engine.Tests;

/// <summary>A build of a start scene and three levels, as a game hands the engine its build list.</summary>
internal static class TestBuild
{
    public static readonly IReadOnlyList<string> Scenes = ["Start", "Level1", "Level2", "Level3"];

    public static HeadlessHostOptions Options => new() { BuildList = Scenes };
}
