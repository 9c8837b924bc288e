using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>Where the scene shader's inputs sit, looked up once when it is loaded; −1 for one the compiler dropped.</summary>
internal readonly record struct ShaderLocations(
    int Instance,
    int ViewProjection,
    int Texture,
    int Surface,
    int SunDirection,
    int SunColor,
    int SkyAmbient,
    int GroundAmbient,
    int ViewPosition,
    int FogColor,
    int FogRange,
    int Time,
    int ShoreCount,
    int Shores)
{
    public static ShaderLocations Find(Shader shader) => new(
        Raylib.GetShaderLocationAttrib(shader, "instanceTransform"),
        Raylib.GetShaderLocation(shader, "viewProjection"),
        Raylib.GetShaderLocation(shader, "texture0"),
        Raylib.GetShaderLocation(shader, "surface"),
        Raylib.GetShaderLocation(shader, "sunDirection"),
        Raylib.GetShaderLocation(shader, "sunColor"),
        Raylib.GetShaderLocation(shader, "skyAmbient"),
        Raylib.GetShaderLocation(shader, "groundAmbient"),
        Raylib.GetShaderLocation(shader, "viewPosition"),
        Raylib.GetShaderLocation(shader, "fogColor"),
        Raylib.GetShaderLocation(shader, "fogRange"),
        Raylib.GetShaderLocation(shader, "time"),
        Raylib.GetShaderLocation(shader, "shoreCount"),
        Raylib.GetShaderLocation(shader, "shores"));
}
