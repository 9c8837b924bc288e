/*
 * Keeps the window library out of the engine and the game by two routes: the project files are
 * read as XML, and the built assemblies are asked for their references. Both look for the
 * library's name as a part of a reference name, ignoring case. The routes complement each other,
 * since an assembly lists what its code uses while a project file also shows a reference that is
 * not used.
 */
using System.Reflection;
using System.Xml.Linq;

namespace HarbourIsles.Tests.Architecture;

/// <summary>Only the executable may know the window library; the engine and the game stay headless.</summary>
public class WindowLibraryBoundaryTests
{
    private const string WindowLibrary = "Raylib";

    [Theory]
    [InlineData("src/HarbourIsles.Engine/HarbourIsles.Engine.csproj")]
    [InlineData("src/HarbourIsles.Game/HarbourIsles.Game.csproj")]
    public void The_engine_and_game_projects_do_not_reference_the_window_library(string project)
    {
        Assert.Empty(WindowLibraryReferences(Path.Combine(RepositoryPaths.Root, project)));
    }

    [Theory]
    [InlineData("HarbourIsles.Engine")]
    [InlineData("HarbourIsles.Game")]
    public void The_engine_and_game_assemblies_do_not_reference_the_window_library(string assemblyName)
    {
        var assembly = Assembly.Load(new AssemblyName(assemblyName));

        // Names are collected rather than counted, so that a failure shows which reference broke
        // the rule.
        var offending = new List<string>();
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name is not null && reference.Name.Contains(WindowLibrary, StringComparison.OrdinalIgnoreCase))
                offending.Add(reference.Name);
        }
        Assert.Empty(offending);
    }

    [Fact]
    public void The_executable_project_is_where_the_window_library_is_referenced()
    {
        // Shows the project check above would see a reference if one were there.
        Assert.NotEmpty(WindowLibraryReferences(Path.Combine(RepositoryPaths.Root, "src/HarbourIsles/HarbourIsles.csproj")));
    }

    private static List<string> WindowLibraryReferences(string projectPath)
    {
        var found = new List<string>();
        foreach (var element in XDocument.Load(projectPath).Descendants())
        {
            // Elements without an Include attribute give null and are passed over.
            string? include = element.Attribute("Include")?.Value;
            // LocalName leaves out the XML namespace, so project files match with or without one.
            if (element.Name.LocalName is "PackageReference" or "Reference" or "ProjectReference"
                && include is not null
                && include.Contains(WindowLibrary, StringComparison.OrdinalIgnoreCase))
            {
                found.Add(include);
            }
        }
        return found;
    }
}
