/*
 * Tests the parts of the window backend that need a live GL context: shader variants, the shadow
 * map and the cursor. The class fixture opens one hidden window before the first test and closes
 * it after the last, so the tests share its state and have to leave it as they found it. Shader
 * failures are observed through null results and captured log errors.
 */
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
    /// <summary>
    /// The display check comes first so that a machine without one fails with install advice. The
    /// hidden flag has to be set before InitWindow, which reads it when it creates the window.
    /// </summary>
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
        using var scene = SurfaceShaders.Load("scene", instanced: false);
        using var instanced = SurfaceShaders.Load("instanced scene", instanced: true);
        using var shadows = ShadowMap.Create();
        Assert.NotNull(scene);
        Assert.NotNull(instanced);
        Assert.NotNull(shadows);
        // Each frame takes the smallest variant that holds its lights.
        var vertexLit = new BatchKey(Platform.Effects.PrimitiveShape.Box, System.Numerics.Vector3.Zero, 0f, 0.3f);
        // The variants hold 0, 1, 2, 4 or 8 lights, so a request for 3 gets 4 and one for 5 gets
        // 8.
        Assert.Equal([0, 1, 2, 4, 4, 8, 8], new[] { 0, 1, 2, 3, 4, 5, 8 }.Select(n => scene!.For(vertexLit, n, shadows: false).Lights));
        // Lit at the vertices (flat for boxes), per pixel, and per pixel under the sun's shadows (built on
        // first use): four shaders, and the shadows only for what receives them.
        var perPixel = vertexLit with { PerPixel = true };
        foreach (var set in new[] { scene!, instanced! })
        {
            var used = new[]
            {
                set.For(vertexLit, 2, shadows: true), set.For(vertexLit with { Shape = Platform.Effects.PrimitiveShape.Capsule }, 2, shadows: true),
                set.For(perPixel, 2, shadows: false), set.For(perPixel, 2, shadows: true),
                set.For(perPixel with { ReceivesShadows = false }, 2, shadows: true),
            };
            Assert.Equal(4, used.Distinct().Count());
            // Entry 4 asks for shadows but its key does not receive them, so it gets the same
            // shader as entry 2, which asks for none.
            Assert.Same(used[2], used[4]);
        }
        // Checked after the For calls, since variants built on first use report their errors only
        // then, and before the broken shaders below write to the same log.
        Assert.Empty(log.ErrorTexts);

        var broken = SceneShader.Load("test", ShaderSources.ObjectVertex, "#version 330\nvoid main() { this is not glsl }");
        // Both sources are valid here, but the plain vertex shader lacks the named instance
        // attribute, so loading still has to give null.
        var noInstances = SceneShader.Load("test instanced", ShaderSources.ObjectVertex, ShaderSources.PixelLitFragment(0, shadows: false), "instanceTransform");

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
            // The cursor is hidden when it is locked or not visible; Confined alone does not hide
            // it. One CursorControl goes through the rows in order, so they also test the changes
            // between states: unlocking an invisible cursor, for example, keeps it hidden.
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
            // Lock and visibility are static and the window is shared, so both are reset and
            // applied even when a case fails.
            Cursor.LockState = CursorLockMode.None;
            Cursor.Visible = true;
            cursor.Apply();
        }
    }
}
