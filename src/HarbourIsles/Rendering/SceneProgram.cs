using HarbourIsles.Window;
using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>One of the scene's shader programs with the places of its inputs.</summary>
internal readonly record struct SceneProgram(Shader Shader, ShaderLocations Locations)
{
    /// <summary>Built by the driver, reading the instance record where the instanced draws put it.</summary>
    public bool IsUsable => Shader.Id != 0 && Locations.Instance == InstanceData.FirstAttribute;

    public static SceneProgram Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Each program has only some of the scene's inputs; the library would warn of every one it lacks.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var locations = ShaderLocations.Find(shader);
        Raylib.SetTraceLogLevel(WindowHost.WindowLibraryTraceLevel);
        return new SceneProgram(shader, locations);
    }

    public void Unload()
    {
        if (Shader.Id != 0)
            Raylib.UnloadShader(Shader);
    }
}
