namespace HarbourIsles.Rendering;

/// <summary>
/// GLSL of the scene's programs, which draw everything of the 3D pass instanced. Solid surfaces get one
/// sun, a sky-to-ground ambient and distance fog toward the sky colour; the sea gets a gentle moving
/// wave tint, glints of the sun and shallow water with a foam line around the islands; particles are
/// lit softly so they stay bright. Each look is a program of its own rather than a branch in one: a
/// software rasteriser pays for both sides of a branch on every pixel, and every pixel is what it has least time for.
/// Per-instance data comes from the attributes of an <see cref="InstanceRecord"/>; vertex
/// attribute names are the window library's defaults, so the meshes it uploads bind by themselves.
/// </summary>
internal static class LitShaderSource
{
    /// <summary>
    /// The light and fog of a vertex stage: one sun, a sky-to-ground ambient, fog by distance from the eye.
    /// <c>softLight</c> 1 lights particles softly so they stay bright. Public for the benchmark's plain loop.
    /// </summary>
    public const string VertexLighting = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform vec2 fogRange;
        uniform float softLight;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;

        vec3 lightFor(vec3 normal)
        {
            float sun = max(dot(normal, -sunDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, normal.y * 0.5 + 0.5);
            return mix(ambient + sunColor * sun, vec3(0.8 + 0.25 * sun), softLight);
        }

        float fogAt(vec3 world)
        {
            return smoothstep(fogRange.x, fogRange.y, length(world - viewPosition)) * 0.85;
        }

        """;

    // The instance record (see InstanceRecord): three rows of the model matrix and the colour, on the
    // slots InstanceData fixes for every program.
    private static readonly string InstanceRecord = string.Create(System.Globalization.CultureInfo.InvariantCulture, $$"""
        layout(location = {{InstanceData.FirstAttribute}}) in vec4 instanceRow0;
        layout(location = {{InstanceData.FirstAttribute + 1}}) in vec4 instanceRow1;
        layout(location = {{InstanceData.FirstAttribute + 2}}) in vec4 instanceRow2;
        layout(location = {{InstanceData.FirstAttribute + 3}}) in vec4 instanceColor;
        uniform mat4 viewProjection;

        vec3 worldOf(vec3 local)
        {
            vec4 point = vec4(local, 1.0);
            return vec3(dot(instanceRow0, point), dot(instanceRow1, point), dot(instanceRow2, point));
        }

        """);

    /// <summary>
    /// Solid surfaces and particles are lit at their corners: the shapes are small and lit only by a sun
    /// and the sky, so the picture is the same as lighting every pixel, at a fraction of the cost.
    /// </summary>
    public static readonly string LitVertex = VertexLighting + InstanceRecord + """
        void main()
        {
            vec3 world = worldOf(vertexPosition);
            // For rotation times scale the inverse transpose divides each axis by its squared length.
            // The rows hold the axes across, so their squares summed give the three lengths at once.
            vec3 row0 = instanceRow0.xyz;
            vec3 row1 = instanceRow1.xyz;
            vec3 row2 = instanceRow2.xyz;
            vec3 scaled = vertexNormal / (row0 * row0 + row1 * row1 + row2 * row2);
            vec3 normal = normalize(vec3(dot(row0, scaled), dot(row1, scaled), dot(row2, scaled)));
            fragColor = vec4(instanceColor.rgb * lightFor(normal), instanceColor.a);
            fragFog = fogAt(world);
            fragTexCoord = vertexTexCoord;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// The captain seen through what stands in front of him: only the shape, in one flat colour.
    /// It reads the instance record from the same attribute slots as the lit program, which keeps
    /// the meshes' own corner attributes untouched between their draws.
    /// </summary>
    public static readonly string SilhouetteVertex = """
        #version 330
        in vec3 vertexPosition;
        """ + "\n" + InstanceRecord + """
        void main()
        {
            gl_Position = viewProjection * vec4(worldOf(vertexPosition), 1.0);
        }
        """;

    /// <summary>
    /// Every other pixel in a checkerboard, opaque: it reads as a see-through ghost over what hides
    /// him, yet his parts that overlap paint the same pixels in the same colour, so they do not
    /// darken each other as blended layers would.
    /// </summary>
    public const string SilhouetteFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            if (mod(floor(gl_FragCoord.x) + floor(gl_FragCoord.y), 2.0) < 0.5)
                discard;
            finalColor = vec4(0.52, 0.74, 1.0, 1.0);
        }
        """;

    /// <summary>The lit colour, fogged; with <see cref="TexturedHeader"/> first it is multiplied by the texture.</summary>
    public const string LitFragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 color = fragColor;
        #ifdef TEXTURED
            color *= texture(texture0, fragTexCoord);
        #endif
            finalColor = vec4(mix(color.rgb, fogColor, fragFog), color.a);
        }
        """;

    /// <summary>Put before <see cref="LitFragment"/>: untextured shapes skip the texture read, a cost on every pixel.</summary>
    public const string PlainHeader = "#version 330\n";

    public const string TexturedHeader = "#version 330\n#define TEXTURED\n";

    /// <summary>The sea: only the world position and colour go on; everything is worked out for each pixel.</summary>
    public static readonly string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        """ + "\n" + InstanceRecord + """
        out vec3 fragWorld;
        out vec4 fragTint;
        void main()
        {
            vec3 world = worldOf(vertexPosition);
            fragWorld = world;
            fragTint = instanceColor;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    // The waves are made of a sine shaped from parabolas and the glint's power of squarings: the picture
    // cannot tell them from the real functions, and they cost a few multiplications per pixel instead of
    // the long series a software rasteriser evaluates for each call.
    public const string WaterFragment = """
        #version 330
        in vec3 fragWorld;
        in vec4 fragTint;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float time;
        // Distance to the nearest shore line (see ShoreField): x and y place the picture, z and w scale to it.
        uniform sampler2D shoreField;
        uniform vec4 shoreArea;
        out vec4 finalColor;

        float wave(float x)
        {
            float t = fract(x * 0.15915494 + 0.5) * 2.0 - 1.0;
            return 4.0 * t * (1.0 - abs(t));
        }

        float power128(float x)
        {
            x *= x; x *= x; x *= x; x *= x; x *= x; x *= x; x *= x;
            return x;
        }

        void main()
        {
            vec3 deep = fragTint.rgb;
            vec2 p = fragWorld.xz;
            float t = time;
            float a = p.x * 0.45 + t * 0.8;
            float b = p.y * 0.38 - t * 0.6;
            float c = (p.x + p.y) * 0.9 + t * 1.3;
            float waveC = wave(c);
            float slopeC = wave(c + 1.5707963);
            float height = 0.5 * wave(a) + 0.5 * wave(b) + 0.25 * waveC;
            float slopeX = 0.225 * wave(a + 1.5707963) + 0.225 * slopeC;
            float slopeZ = 0.19 * wave(b + 1.5707963) + 0.225 * slopeC;
            vec3 normal = normalize(vec3(-slopeX * 0.12, 1.0, -slopeZ * 0.12));

            float shore = texture(shoreField, (p - shoreArea.xy) * shoreArea.zw).r * 4.0 - 1.0;

            vec3 shallow = deep * vec3(0.8, 1.1, 1.05) + vec3(0.06, 0.12, 0.10);
            vec3 color = mix(deep, shallow, (1.0 - smoothstep(0.0, 2.6, shore)) * 0.7);
            float edge = 0.45 + 0.12 * wave(t * 1.7 + p.x * 2.3 + p.y * 1.9);
            float foam = 1.0 - smoothstep(edge * 0.45, edge, shore);
            color = mix(color, vec3(0.96, 0.98, 1.0), foam * 0.9);

            color *= 0.98 + 0.035 * height;
            float diffuse = max(dot(normal, -sunDirection), 0.0);
            color *= 0.8 + 0.25 * diffuse;
            vec3 toEyeFar = viewPosition - fragWorld;
            vec3 toEye = normalize(toEyeFar);
            float glint = power128(max(dot(reflect(sunDirection, normal), toEye), 0.0));
            color += sunColor * glint * 0.3;
            float fog = smoothstep(fogRange.x, fogRange.y, length(toEyeFar)) * 0.85;
            finalColor = vec4(mix(color, fogColor, fog), fragTint.a);
        }
        """;
}
