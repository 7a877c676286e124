namespace Gravelmortis.Rendering;

/// <summary>
/// The scene's GLSL 330 shaders, for each way of drawing (one object, or many instances with their
/// colour in the unused bottom row of each instance matrix) and each way of lighting: per pixel (the
/// vertex stage passes position and normal on, the pixel stage lights) or at the vertices (the vertex
/// stage lights, the pixel stage only adds the fog; on software GL the pixels are what costs). Both
/// light with the same functions. The instance matrix sits at a fixed attribute location past raylib's own, because every shader
/// shares each mesh's vertex array: were the linker to place it over the normals in one shader, the
/// instancing divisor it leaves behind would flatten the normals of the next.
/// </summary>
public static class ShaderSources
{
    public const int MaxLights = 8;
    /// <summary>
    /// The light counts the lighting stage is compiled for; a frame uses the smallest that holds its
    /// lights. Software GL runs a loop over a uniform count in full whatever the count (the compiler
    /// unrolls it to the arrays' size), so a count fixed at compile time is what makes an unlit frame cheap.
    /// </summary>
    public static readonly int[] LightVariants = [0, 1, 2, 4, MaxLights];

    public const string ObjectVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 surfaceColor;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = surfaceColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            // Normal matrix of a scaled rotation without an inverse: divide by the squared axis scales.
            mat3 basis = mat3(model);
            vec3 inverseScale2 = 1.0 / vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            fragNormal = normalize(basis * (vertexNormal * inverseScale2));
            fragPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Depth only, for the sun's shadow map: the one-object and the instanced way.</summary>
    public const string ShadowObjectVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string ShadowInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            mat4 model = instanceTransform;
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthOnly = """
        #version 330
        void main() { }
        """;

    /// <summary>The lights, surface and fog every lit stage reads.</summary>
    const string LightUniforms = """
        uniform vec3 viewPos;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        #if LIGHTS > 0
        uniform vec3 lightPosition[LIGHTS];
        uniform vec3 lightColor[LIGHTS];
        uniform vec3 lightDirection[LIGHTS];
        uniform vec3 lightShape[LIGHTS];       // range, cosine of the outer and of the inner cone
        #endif
        uniform vec3 emission;
        uniform vec3 surface;                 // metallic, smoothness, specular exponent
        uniform float exposure;
        uniform float lightFalloff;
        uniform float toneKnee;
        """;

    /// <summary>The light a surface point sends to the eye, wherever it is worked out (per pixel or per vertex).</summary>
    const string LightFunctions = """
        vec3 shade(vec3 n, vec3 v, vec3 l, vec3 radiance, vec3 diffuseColor, vec3 specularColor, float shininess)
        {
            float ndl = max(dot(n, l), 0.0);
            if (ndl <= 0.0) return vec3(0.0);
            vec3 h = normalize(l + v);
            // pow(n.h, shininess) as it is near its peak: one exponential instead of a logarithm and an exponential.
            float specularTerm = exp(shininess * (max(dot(n, h), 0.0) - 1.0)) * (shininess + 8.0) / 25.13;
            return (diffuseColor + specularColor * specularTerm) * radiance * ndl;
        }

        // Linear below the knee, then a soft shoulder toward 1, so designed colours stay as designed.
        vec3 toneMap(vec3 c)
        {
            vec3 over = max(c - toneKnee, 0.0);
            vec3 shoulder = toneKnee + (1.0 - toneKnee) * (1.0 - exp(-over / (1.0 - toneKnee)));
            return mix(c, shoulder, step(toneKnee, c));
        }

        // Ambient, the sun (sunShare of it reaching the point) and the point and spot lights, tone mapped.
        vec3 surfaceLight(vec3 position, vec3 n, vec3 albedo, float sunShare)
        {
            vec3 v = normalize(viewPos - position);
            float metallic = surface.x;
            float smoothness = surface.y;
            float shininess = surface.z;
            vec3 diffuseColor = albedo * (1.0 - metallic);
            vec3 specularColor = mix(vec3(0.04), albedo, metallic);

            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 color = ambient * (diffuseColor + specularColor * (0.25 + 0.75 * smoothness));
            color += shade(n, v, -sunDirection, sunColor * sunShare, diffuseColor, specularColor, shininess);
            #if LIGHTS > 0
            for (int i = 0; i < LIGHTS; i++)
            {
                vec3 toLight = lightPosition[i] - position;
                float d = length(toLight);
                vec3 l = toLight / max(d, 1e-4);
                float x = clamp(d / lightShape[i].x, 0.0, 1.0);
                float fade = (1.0 - x * x);
                float attenuation = fade * fade / (1.0 + lightFalloff * x * x);
                float cone = smoothstep(lightShape[i].y, lightShape[i].z, dot(-l, lightDirection[i]));
                color += shade(n, v, l, lightColor[i] * attenuation * cone, diffuseColor, specularColor, shininess);
            }
            #endif
            return toneMap((color + emission) * exposure);
        }
        """;

    /// <summary>Exponential-squared fog over the distance from the eye, worked out per pixel (it changes fast across a long street).</summary>
    const string FogFunction = """
        uniform vec3 fogColor;
        uniform float fogDensity;
        vec3 fogged(vec3 color, vec3 position)
        {
            float d = fogDensity * length(viewPos - position);
            return mix(fogColor, color, exp(-d * d));
        }
        """;

    static string Header(int lights, params (string Name, bool On)[] switches)
    {
        var text = new System.Text.StringBuilder("#version 330\n");
        text.Append("#define LIGHTS ").Append(lights.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (name, on) in switches) text.Append("#define ").Append(name).Append(on ? " 1\n" : " 0\n");
        return text.ToString();
    }

    /// <summary>The per-pixel lighting stage for exactly <paramref name="lights"/> point and spot lights (one of <see cref="LightVariants"/>), reading the sun's shadow map or not.</summary>
    public static string PixelLitFragment(int lights, bool shadows) => string.Join('\n', Header(lights, ("SHADOWS", shadows)), LightUniforms, LightFunctions, FogFunction, PixelLitBody);

    /// <summary>
    /// The vertex stage that lights each vertex (for surfaces whose light barely changes between their
    /// vertices: small parts, and large ones that only the sun and the sky light); its pixels add only the fog.
    /// </summary>
    public static string VertexLitVertex(int lights, bool instanced, bool flat = false) => string.Join('\n', Header(lights, ("INSTANCED", instanced), ("FLAT", flat)), LightUniforms, LightFunctions, VertexLitBody);

    /// <summary>The pixel stage of <see cref="VertexLitVertex"/>: the vertices' light, fogged; flat or interpolated as the vertex stage hands it on.</summary>
    public static string VertexLitFragment(bool flat) => string.Join('\n', "#version 330", flat ? "#define FLAT 1" : "#define FLAT 0", "uniform vec3 viewPos;", FogFunction, """
        in vec3 fragPosition;
        #if FLAT
        flat in vec4 fragColor;
        #else
        in vec4 fragColor;
        #endif
        out vec4 finalColor;
        void main() { finalColor = vec4(fogged(fragColor.rgb, fragPosition), fragColor.a); }
        """);

    const string VertexLitBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        #if INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 surfaceColor;
        #endif
        out vec3 fragPosition;
        #if FLAT
        flat out vec4 fragColor;
        #else
        out vec4 fragColor;
        #endif
        void main()
        {
            #if INSTANCED
            mat4 model = instanceTransform;
            vec4 color = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 basis = mat3(model);
            vec3 inverseScale2 = 1.0 / vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            vec3 n = normalize(basis * (vertexNormal * inverseScale2));
            gl_Position = mvp * world;
            #else
            vec4 color = surfaceColor;
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            #endif
            fragPosition = world.xyz;
            fragColor = vec4(surfaceLight(world.xyz, n, color.rgb, 1.0), color.a);
        }
        """;

    const string PixelLitBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        #if SHADOWS
        uniform mat4 lightSpace;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float shadowRange;
        uniform float shadowBias;
        uniform float shadowNormalOffset;

        // Share of the sun reaching this point: four taps of the sun's depth map, fading out toward the
        // end of the shadowed range so its edge does not show.
        float sunVisibility(vec3 n, float distanceToEye)
        {
            // Surfaces turned from the sun need more push off themselves not to shadow their own texels.
            float slope = 1.0 - clamp(dot(n, -sunDirection), 0.0, 1.0);
            vec4 ls = lightSpace * vec4(fragPosition + n * shadowNormalOffset * (1.0 + 2.0 * slope), 1.0);
            vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
            float bias = shadowBias * (1.0 + 3.0 * slope);
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float lit = 0.0;
            for (int x = -1; x <= 1; x += 2)
                for (int y = -1; y <= 1; y += 2)
                    lit += step(p.z - bias, texture(shadowMap, p.xy + vec2(x, y) * 0.75 * shadowTexel).r);
            float fade = smoothstep(shadowRange * 0.8, shadowRange, distanceToEye);
            return mix(1.0, lit * 0.25, shadowStrength * (1.0 - fade));
        }
        #endif
        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(fragNormal);
            #if SHADOWS
            float sunShare = sunVisibility(n, length(viewPos - fragPosition));
            #else
            float sunShare = 1.0;
            #endif
            finalColor = vec4(fogged(surfaceLight(fragPosition, n, fragColor.rgb, sunShare), fragPosition), fragColor.a);
        }
        """;
}
