namespace Gravelmortis.Rendering;

/// <summary>
/// The scene's GLSL 330 shaders: one vertex stage per way of drawing (one object, or many instances
/// with their colour in the unused bottom row of each instance matrix) and one lighting stage for both.
/// The instance matrix sits at a fixed attribute location past raylib's own, because every shader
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

    /// <summary>The lighting stage for exactly <paramref name="lights"/> point and spot lights (one of <see cref="LightVariants"/>).</summary>
    public static string LightingFor(int lights) => Lighting.Replace("LIGHTS_OF_VARIANT", lights.ToString(System.Globalization.CultureInfo.InvariantCulture));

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

    const string Lighting = """
        #version 330
        #define LIGHTS LIGHTS_OF_VARIANT
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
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
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float exposure;
        uniform float lightFalloff;
        uniform float toneKnee;
        uniform mat4 lightSpace;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;         // 0: no sun shadows this frame
        uniform float shadowTexel;
        uniform float shadowRange;
        uniform float shadowBias;
        uniform float shadowNormalOffset;
        out vec4 finalColor;

        // Share of the sun reaching this point: four taps of the sun's depth map, fading out toward the
        // end of the shadowed range so its edge does not show.
        float sunVisibility(vec3 n, float distanceToEye)
        {
            if (shadowStrength <= 0.0) return 1.0;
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

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPosition;
            vec3 v = normalize(toEye);
            vec3 albedo = fragColor.rgb;
            float metallic = surface.x;
            float smoothness = surface.y;
            vec3 diffuseColor = albedo * (1.0 - metallic);
            vec3 specularColor = mix(vec3(0.04), albedo, metallic);
            float shininess = surface.z;

            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 color = ambient * (diffuseColor + specularColor * (0.25 + 0.75 * smoothness));
            color += shade(n, v, -sunDirection, sunColor * sunVisibility(n, length(toEye)), diffuseColor, specularColor, shininess);
            #if LIGHTS > 0
            for (int i = 0; i < LIGHTS; i++)
            {
                vec3 toLight = lightPosition[i] - fragPosition;
                float d = length(toLight);
                vec3 l = toLight / max(d, 1e-4);
                float x = clamp(d / lightShape[i].x, 0.0, 1.0);
                float fade = (1.0 - x * x);
                float attenuation = fade * fade / (1.0 + lightFalloff * x * x);
                float cone = smoothstep(lightShape[i].y, lightShape[i].z, dot(-l, lightDirection[i]));
                color += shade(n, v, l, lightColor[i] * attenuation * cone, diffuseColor, specularColor, shininess);
            }
            #endif
            color = toneMap((color + emission) * exposure);
            float fog = exp(-pow(fogDensity * length(toEye), 2.0));
            finalColor = vec4(mix(fogColor, color, fog), fragColor.a);
        }
        """;
}
