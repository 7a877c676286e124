namespace Gravelmortis.Rendering;

/// <summary>
/// The scene's GLSL 330 shaders: one vertex stage per way of drawing (one object, or many instances
/// with their colour in the unused bottom row of each instance matrix) and one lighting stage for both.
/// </summary>
public static class ShaderSources
{
    public const int MaxLights = 8;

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
        in mat4 instanceTransform;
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

    public const string Lighting = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 viewPos;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int lightCount;
        uniform vec3 lightPosition[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform vec3 lightDirection[MAX_LIGHTS];
        uniform vec3 lightShape[MAX_LIGHTS];   // range, cosine of the outer and of the inner cone
        uniform vec3 emission;
        uniform vec2 surface;                 // metallic, smoothness
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float exposure;
        uniform float lightFalloff;
        uniform float toneKnee;
        out vec4 finalColor;

        vec3 shade(vec3 n, vec3 v, vec3 l, vec3 radiance, vec3 diffuseColor, vec3 specularColor, float shininess)
        {
            float ndl = max(dot(n, l), 0.0);
            if (ndl <= 0.0) return vec3(0.0);
            vec3 h = normalize(l + v);
            float specularTerm = pow(max(dot(n, h), 0.0), shininess) * (shininess + 8.0) / 25.13;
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
            float shininess = exp2(10.0 * smoothness + 1.0);

            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 color = ambient * (diffuseColor + specularColor * (0.25 + 0.75 * smoothness));
            color += shade(n, v, -sunDirection, sunColor, diffuseColor, specularColor, shininess);
            for (int i = 0; i < lightCount; i++)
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
            color = toneMap((color + emission) * exposure);
            float fog = exp(-pow(fogDensity * length(toEye), 2.0));
            finalColor = vec4(mix(fogColor, color, fog), fragColor.a);
        }
        """;
}
