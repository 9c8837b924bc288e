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

    /// <summary>Sets the light, the eye and the time on a program, which must be enabled; inputs it does not have are skipped by the library.</summary>
    public static void Apply(in ShaderLocations locations, CameraView view, float time)
    {
        SetVector(locations.SunDirection, GlSpace.Direction(SunDirectionInEngine));
        SetVector(locations.SunColor, SunColor);
        SetVector(locations.SkyAmbient, SkyAmbient);
        SetVector(locations.GroundAmbient, GroundAmbient);
        SetVector(locations.ViewPosition, view.Position);
        var background = view.Background;
        SetVector(locations.FogColor, new Vector3(background.R, background.G, background.B));
        var fog = FogRange;
        Rlgl.SetUniform(locations.FogRange, &fog, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.SetUniform(locations.Time, &time, (int)ShaderUniformDataType.Float, 1);
        SetInt(locations.Texture, 0);
    }

    public static void SetInt(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    private static void SetVector(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
}
