using System.Numerics;
using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>The light of every scene: a warm sun, a sky-to-ground ambient and fog toward the sky colour, handed to the enabled shader.</summary>
internal static unsafe class SceneLighting
{
    // Light falls from high on the left and from behind the usual camera, given in the engine's space.
    public static readonly Vector3 SunDirectionInEngine = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.6f));
    public static readonly Vector3 SunColor = new(0.72f, 0.68f, 0.6f);
    public static readonly Vector3 SkyAmbient = new(0.50f, 0.53f, 0.58f);
    public static readonly Vector3 GroundAmbient = new(0.36f, 0.34f, 0.31f);

    /// <summary>Fog starts beyond the harbour the camera looks at and swallows the far sea into the sky.</summary>
    public static readonly Vector2 FogRange = new(35f, 160f);

    /// <summary>
    /// Sets what never changes, the light and the fog's reach, on a program, which must be enabled. A
    /// program keeps its inputs, so this is done once when it is built; inputs it lacks are skipped.
    /// </summary>
    public static void ApplyFixed(in ShaderLocations locations)
    {
        SetVector(locations.SunDirection, GlSpace.Direction(SunDirectionInEngine));
        SetVector(locations.SunColor, SunColor);
        SetVector(locations.SkyAmbient, SkyAmbient);
        SetVector(locations.GroundAmbient, GroundAmbient);
        var fog = FogRange;
        SetUniform(locations.FogRange, &fog, ShaderUniformDataType.Vec2);
        SetInt(locations.Texture, 0);
    }

    /// <summary>Sets what moves from frame to frame, the eye, the sky's colour the fog fades to and the time, on an enabled program.</summary>
    public static void ApplyFrame(in ShaderLocations locations, CameraView view, float time)
    {
        SetVector(locations.ViewPosition, view.Position);
        var background = view.Background;
        SetVector(locations.FogColor, new Vector3(background.R, background.G, background.B));
        SetUniform(locations.Time, &time, ShaderUniformDataType.Float);
    }

    public static void SetInt(int location, int value) => SetUniform(location, &value, ShaderUniformDataType.Int);

    private static void SetVector(int location, Vector3 value) => SetUniform(location, &value, ShaderUniformDataType.Vec3);

    // An input the compiler dropped has no place; handing it to the driver anyway would cost a call for nothing.
    private static void SetUniform(int location, void* value, ShaderUniformDataType type)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, value, (int)type, 1);
    }
}
