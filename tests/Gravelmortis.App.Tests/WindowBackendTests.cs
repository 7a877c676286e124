using Gravelmortis.InputBackend;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Input;
using Gravelmortis.Rendering;
using Raylib_cs;
using Xunit;

namespace Gravelmortis.App.Tests;

/// <summary>A hidden real window for the tests that need a GL context but not a whole run.</summary>
public sealed class HiddenWindow : IDisposable
{
    public HiddenWindow()
    {
        TestDisplay.Require();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 200, "Gravelmortis tests");
        Assert.True(Raylib.IsWindowReady(), "no window could be opened on " + Environment.GetEnvironmentVariable("DISPLAY"));
    }

    public void Dispose() => Raylib.CloseWindow();
}

public sealed class WindowBackendTests(HiddenWindow window) : IClassFixture<HiddenWindow>
{
    [Fact]
    public void Our_shaders_and_shadow_map_build_and_a_broken_shader_is_refused_with_a_clear_error()
    {
        Assert.NotNull(window);
        using var log = Log.Capture();
        using var scene = LitShaders.Load("scene", ShaderSources.ObjectVertex);
        using var instanced = LitShaders.Load("instanced scene", ShaderSources.InstancedVertex, "instanceTransform");
        using var shadows = ShadowMap.Create();
        Assert.NotNull(scene);
        Assert.NotNull(instanced);
        Assert.NotNull(shadows);
        Assert.Empty(log.ErrorTexts);
        // Each frame takes the smallest variant that holds its lights.
        Assert.Equal([0, 1, 2, 4, 4, 8, 8], new[] { 0, 1, 2, 3, 4, 5, 8 }.Select(n => scene!.For(n).Lights));

        var broken = SceneShader.Load("test", ShaderSources.ObjectVertex, "#version 330\nvoid main() { this is not glsl }");
        var noInstances = SceneShader.Load("test instanced", ShaderSources.ObjectVertex, ShaderSources.LightingFor(0), "instanceTransform");

        Assert.Null(broken);
        Assert.Null(noInstances);
        Assert.Contains(log.ErrorTexts, e => e.Contains("the test shader did not compile"));
        Assert.Contains(log.ErrorTexts, e => e.Contains("has no attribute instanceTransform"));
    }

    [Fact]
    public void The_cursor_follows_the_games_lock_and_visibility()
    {
        var cursor = new CursorControl();
        try
        {
            var cases = new (CursorLockMode Lock, bool Visible, bool Hidden)[]
            {
                (CursorLockMode.Locked, true, true),
                (CursorLockMode.None, true, false),
                (CursorLockMode.None, false, true),
                (CursorLockMode.Confined, true, false),
                (CursorLockMode.Locked, false, true),
                (CursorLockMode.None, false, true),
                (CursorLockMode.None, true, false),
            };
            foreach (var (lockMode, visible, hidden) in cases)
            {
                Cursor.LockState = lockMode;
                Cursor.Visible = visible;
                cursor.Apply();
                Assert.True(hidden == Raylib.IsCursorHidden(), $"{lockMode}, visible {visible}: hidden should be {hidden}");
            }
        }
        finally
        {
            Cursor.LockState = CursorLockMode.None;
            Cursor.Visible = true;
            cursor.Apply();
        }
    }
}
