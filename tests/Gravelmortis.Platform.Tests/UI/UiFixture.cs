/*
 * Sets the static Screen size, starts a fresh headless engine and builds one canvas for a test's
 * elements. Screen and input outlive the fixture, so a test must dispose it, or the next one
 * inherits the size and input.
 */
using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Platform.Tests.UI;

/// <summary>A fresh engine with a window of a chosen size and one screen canvas.</summary>
public sealed class UiFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the size it overwrites.
    /// </summary>
    readonly int oldWidth = Screen.Width, oldHeight = Screen.Height;

    public readonly HeadlessRunner Run = HeadlessRunner.Fresh();
    public readonly Canvas Canvas;

    public UiFixture(int width = 1280, int height = 720, Vector2? reference = null, float match = 0f)
    {
        Screen.Width = width;
        Screen.Height = height;
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>(c => { c.ReferenceResolution = reference; c.MatchWidthOrHeight = match; });
    }

    public RectTransform Element(string name, Transform? parent = null) => RectTransform.Create(name, parent ?? Canvas.Transform);

    public void Dispose()
    {
        Screen.Width = oldWidth;
        Screen.Height = oldHeight;
        Platform.Input.Input.Reset();
    }
}
