using System.Numerics;
using Gravelmortis.Platform.Device;
using Raylib_cs;

namespace Gravelmortis.Rendering;

/// <summary>
/// One compiled lighting shader and the raylib material that draws with it, with the locations of
/// its uniforms looked up once.
/// </summary>
public sealed unsafe class SceneShader : IDisposable
{
    readonly int viewPos, ambientSky, ambientGround, sunDirection, sunColor;
    readonly int lightPosition, lightColor, lightDirection, lightShape;
    readonly int emission, surface, surfaceColor, fogColor, fogDensity, exposure, lightFalloff, toneKnee;
    readonly int lightSpace, shadowStrength, shadowTexel, shadowRange, shadowBias, shadowNormalOffset;
    Material material;
    float frameShadowStrength;
    float appliedShadowStrength = -1f;
    bool disposed;

    SceneShader(Shader shader, int lights)
    {
        Lights = lights;
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        viewPos = Location("viewPos");
        ambientSky = Location("ambientSky");
        ambientGround = Location("ambientGround");
        sunDirection = Location("sunDirection");
        sunColor = Location("sunColor");
        lightPosition = Location("lightPosition");
        lightColor = Location("lightColor");
        lightDirection = Location("lightDirection");
        lightShape = Location("lightShape");
        emission = Location("emission");
        surface = Location("surface");
        surfaceColor = Location("surfaceColor");
        fogColor = Location("fogColor");
        fogDensity = Location("fogDensity");
        exposure = Location("exposure");
        lightFalloff = Location("lightFalloff");
        toneKnee = Location("toneKnee");
        lightSpace = Location("lightSpace");
        shadowStrength = Location("shadowStrength");
        shadowTexel = Location("shadowTexel");
        shadowRange = Location("shadowRange");
        shadowBias = Location("shadowBias");
        shadowNormalOffset = Location("shadowNormalOffset");
        // raylib binds a material's map textures to their own units: the shadow map rides in the metalness slot.
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Location("shadowMap");
        Set(exposure, FrameLighting.Exposure);
        Set(lightFalloff, FrameLighting.LightFalloff);
        Set(toneKnee, FrameLighting.ToneKnee);
    }

    public Material Material => material;
    /// <summary>The point and spot lights the shader was compiled for (see <see cref="ShaderSources.LightingFor"/>).</summary>
    public int Lights { get; }

    /// <summary>
    /// Compiles a shader; null when it does not compile or link (the driver's message is in raylib's
    /// log), so the caller can fall back to something plainer.
    /// </summary>
    public static SceneShader? Load(string name, string vertex, string fragment, string? instanceAttribute = null, int lights = 0)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("Renderer: the " + name + " shader did not compile; drawing without it");
            return null;
        }
        if (instanceAttribute != null)
        {
            // DrawMeshInstanced feeds the instance matrices to the model-matrix location.
            var attribute = Raylib.GetShaderLocationAttrib(shader, instanceAttribute);
            if (attribute < 0)
            {
                Log.Error("Renderer: the " + name + " shader has no attribute " + instanceAttribute + "; drawing without it");
                Raylib.UnloadShader(shader);
                return null;
            }
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attribute;
        }
        return new SceneShader(shader, lights);
    }

    int preparedFrame = -1;

    /// <summary>Gives the shader the frame's light and shadow map, once a frame, when the frame first draws with it.</summary>
    public void Prepare(int frame, FrameLighting light, Vector3 eye, ShadowMap? map)
    {
        if (frame == preparedFrame) return;
        preparedFrame = frame;
        SetLighting(light, eye);
        SetShadow(map);
    }

    public void SetLighting(FrameLighting light, Vector3 eye)
    {
        Set(viewPos, eye);
        Set(ambientSky, light.AmbientSky);
        Set(ambientGround, light.AmbientGround);
        Set(sunDirection, light.SunDirection);
        Set(sunColor, light.SunColor);
        Set(fogColor, light.FogColor);
        Set(fogDensity, light.FogDensity);
        if (light.Count > Lights) throw new ArgumentException($"{light.Count} lights for a shader of {Lights}", nameof(light));
        if (Lights == 0) return;
        // The places past the frame's lights hold lights of no colour and no reach.
        SetArray(lightPosition, light.Positions, Lights);
        SetArray(lightColor, light.Colors, Lights);
        SetArray(lightDirection, light.Directions, Lights);
        SetArray(lightShape, light.Shapes, Lights);
    }

    /// <summary>The sun's shadow map for this frame, or none.</summary>
    public void SetShadow(ShadowMap? map)
    {
        frameShadowStrength = map == null ? 0f : ShadowMap.Strength;
        ApplyShadowStrength(frameShadowStrength);
        if (map == null) return;
        if (lightSpace >= 0) Raylib.SetShaderValueMatrix(material.Shader, lightSpace, Matrix4x4.Transpose(map.LightViewProj));
        Set(shadowTexel, 1f / ShadowMap.Size);
        Set(shadowRange, ShadowMap.Range);
        Set(shadowBias, ShadowMap.DepthBias);
        Set(shadowNormalOffset, ShadowMap.NormalOffset);
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = map.Texture;
    }

    /// <summary>The surface of what is drawn next; the colour only matters to the one-object shader.</summary>
    public void SetSurface(Vector4 color, in BatchKey key)
    {
        if (surfaceColor >= 0) Raylib.SetShaderValue(material.Shader, surfaceColor, color, ShaderUniformDataType.Vec4);
        Set(emission, key.Emission);
        if (surface >= 0) Raylib.SetShaderValue(material.Shader, surface, new Vector3(key.Metallic, key.Smoothness, SpecularExponent(key.Smoothness)), ShaderUniformDataType.Vec3);
        ApplyShadowStrength(key.ReceivesShadows ? frameShadowStrength : 0f);
    }

    /// <summary>The highlight's sharpness: 2 for a rough surface, 2048 for a mirror.</summary>
    public static float SpecularExponent(float smoothness) => MathF.Pow(2f, 10f * smoothness + 1f);

    void ApplyShadowStrength(float strength)
    {
        if (strength == appliedShadowStrength) return;
        appliedShadowStrength = strength;
        Set(shadowStrength, strength);
    }

    int Location(string uniform) => Raylib.GetShaderLocation(material.Shader, uniform);

    void Set(int location, Vector3 value)
    {
        if (location >= 0) Raylib.SetShaderValue(material.Shader, location, value, ShaderUniformDataType.Vec3);
    }

    void Set(int location, float value)
    {
        if (location >= 0) Raylib.SetShaderValue(material.Shader, location, value, ShaderUniformDataType.Float);
    }

    void SetArray(int location, Vector3[] values, int count)
    {
        if (location >= 0) Raylib.SetShaderValueV(material.Shader, location, values, ShaderUniformDataType.Vec3, count);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Unloading a material takes its shader and map textures with it; the shadow map is not ours to free.
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        Raylib.UnloadMaterial(material);
    }
}
