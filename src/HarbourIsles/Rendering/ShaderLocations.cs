using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>Where a scene program's inputs sit, looked up once when it is loaded; −1 for one the compiler dropped.</summary>
internal readonly record struct ShaderLocations(
    /// <summary>The slot of the instance record's first row (see <see cref="InstanceData.FirstAttribute"/>).</summary>
    int Instance,
    int ViewProjection,
    int Texture,
    int SunDirection,
    int SunColor,
    int SkyAmbient,
    int GroundAmbient,
    int ViewPosition,
    int FogColor,
    int FogRange,
    int Time,
    int ShoreField,
    int ShoreArea,
    int SoftLight)
{
    public static ShaderLocations Find(Shader shader) => new(
        Raylib.GetShaderLocationAttrib(shader, "instanceRow0"),
        Raylib.GetShaderLocation(shader, "viewProjection"),
        Raylib.GetShaderLocation(shader, "texture0"),
        Raylib.GetShaderLocation(shader, "sunDirection"),
        Raylib.GetShaderLocation(shader, "sunColor"),
        Raylib.GetShaderLocation(shader, "skyAmbient"),
        Raylib.GetShaderLocation(shader, "groundAmbient"),
        Raylib.GetShaderLocation(shader, "viewPosition"),
        Raylib.GetShaderLocation(shader, "fogColor"),
        Raylib.GetShaderLocation(shader, "fogRange"),
        Raylib.GetShaderLocation(shader, "time"),
        Raylib.GetShaderLocation(shader, "shoreField"),
        Raylib.GetShaderLocation(shader, "shoreArea"),
        Raylib.GetShaderLocation(shader, "softLight"));
}
