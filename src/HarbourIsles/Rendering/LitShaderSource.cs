namespace HarbourIsles.Rendering;

/// <summary>
/// GLSL of the scene shader, which draws everything of the 3D pass instanced. Solid surfaces get one
/// sun, a sky-to-ground ambient and distance fog toward the sky colour; the sea gets a gentle moving
/// wave tint, glints of the sun and shallow water with a foam line around the islands; particles are
/// lit softly so they stay bright. Per-instance data comes from <c>instanceTransform</c> (see
/// <see cref="InstanceData"/>); vertex attribute names are the window library's defaults, so the
/// meshes it uploads bind by themselves.
/// </summary>
internal static class LitShaderSource
{
    /// <summary>Values of the <c>surface</c> uniform.</summary>
    public const int SolidSurface = 0;
    public const int WaterSurface = 1;
    public const int ParticleSurface = 2;

    /// <summary>The most island shores the sea shader knows of at once.</summary>
    public const int MaxShores = 24;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec2 fragTexCoord;
        out vec4 fragTint;
        void main()
        {
            mat4 model = instanceTransform;
            fragTint = vec4(model[0].w, model[1].w, model[2].w, model[3].w);
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            model[3].w = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            // For rotation times scale the inverse transpose is each axis divided by its squared length:
            // far cheaper per vertex than a general inverse, and right for every matrix without shear.
            mat3 axes = mat3(model);
            mat3 normalMatrix = mat3(axes[0] / dot(axes[0], axes[0]), axes[1] / dot(axes[1], axes[1]), axes[2] / dot(axes[2], axes[2]));
            fragNormal = normalMatrix * vertexNormal;
            fragTexCoord = vertexTexCoord;
            gl_Position = viewProjection * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec2 fragTexCoord;
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform int surface;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float time;
        uniform int shoreCount;
        uniform vec3 shores[24];
        out vec4 finalColor;

        vec3 fogged(vec3 color)
        {
            float distance = length(fragWorld - viewPosition);
            return mix(color, fogColor, smoothstep(fogRange.x, fogRange.y, distance) * 0.85);
        }

        vec3 water(vec3 deep)
        {
            vec2 p = fragWorld.xz;
            float t = time;
            float a = p.x * 0.45 + t * 0.8;
            float b = p.y * 0.38 - t * 0.6;
            float c = (p.x + p.y) * 0.9 + t * 1.3;
            float height = 0.5 * sin(a) + 0.5 * sin(b) + 0.25 * sin(c);
            float slopeX = 0.225 * cos(a) + 0.225 * cos(c);
            float slopeZ = 0.19 * cos(b) + 0.225 * cos(c);
            vec3 normal = normalize(vec3(-slopeX * 0.12, 1.0, -slopeZ * 0.12));

            // Distance to the nearest shore line (negative inside an island).
            float shore = 1000.0;
            for (int i = 0; i < shoreCount; i++)
                shore = min(shore, length(p - shores[i].xy) - shores[i].z);

            vec3 shallow = deep * vec3(0.8, 1.1, 1.05) + vec3(0.06, 0.12, 0.10);
            vec3 color = mix(deep, shallow, (1.0 - smoothstep(0.0, 2.6, shore)) * 0.7);
            float edge = 0.45 + 0.12 * sin(t * 1.7 + p.x * 2.3 + p.y * 1.9);
            float foam = 1.0 - smoothstep(edge * 0.45, edge, shore);
            color = mix(color, vec3(0.96, 0.98, 1.0), foam * 0.9);

            color *= 0.98 + 0.035 * height;
            float diffuse = max(dot(normal, -sunDirection), 0.0);
            color *= 0.8 + 0.25 * diffuse;
            vec3 toEye = normalize(viewPosition - fragWorld);
            float glint = pow(max(dot(reflect(sunDirection, normal), toEye), 0.0), 120.0);
            return color + sunColor * glint * 0.3;
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * fragTint;
            vec3 color;
            if (surface == 1)
            {
                color = water(albedo.rgb);
            }
            else
            {
                vec3 normal = normalize(fragNormal);
                // Shapes drawn without culling show their inner side lit like the outer one.
                if (!gl_FrontFacing) normal = -normal;
                float sun = max(dot(normal, -sunDirection), 0.0);
                vec3 ambient = mix(groundAmbient, skyAmbient, normal.y * 0.5 + 0.5);
                color = albedo.rgb * (ambient + sunColor * sun);
                if (surface == 2) color = albedo.rgb * (0.8 + 0.25 * sun);
            }
            finalColor = vec4(fogged(color), albedo.a);
        }
        """;
}
