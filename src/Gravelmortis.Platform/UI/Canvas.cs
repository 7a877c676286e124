using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>
/// The root of a UI tree. A screen canvas covers the window; with a reference resolution its units
/// scale with the window (blending between matching width and height as <see cref="MatchWidthOrHeight"/>
/// says), so layouts authored for one resolution fit every window. A world canvas sits at its object,
/// <see cref="WorldUnitsPerMetre"/> units to the metre, facing the camera.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    /// <summary>Higher draws later (on top) and wins hit tests.</summary>
    public int SortingOrder { get; set; }
    /// <summary>The resolution the layout was made for; null keeps one unit per pixel.</summary>
    public Vector2? ReferenceResolution { get; set; }
    /// <summary>0 scales with the width, 1 with the height, between them a blend.</summary>
    public float MatchWidthOrHeight { get; set; }
    /// <summary>Size of a world canvas in its units.</summary>
    public Vector2 WorldSize { get; set; } = new(100, 20);
    public float WorldUnitsPerMetre { get; set; } = 100f;

    internal int Order { get; private set; }
    static int nextOrder;

    /// <summary>A canvas with no canvas above it.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => RenderMode == CanvasRenderMode.WorldSpace ? 1f : ScaleFor(Screen.Width, Screen.Height, ReferenceResolution, MatchWidthOrHeight);

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 Size => RenderMode == CanvasRenderMode.WorldSpace ? WorldSize : new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    /// <summary>The scale that fits a layout made for <paramref name="reference"/> into a window (log-space blend of the two axes).</summary>
    public static float ScaleFor(int screenWidth, int screenHeight, Vector2? reference, float match)
    {
        if (reference is not { X: > 0, Y: > 0 } r || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var logWidth = MathF.Log2(screenWidth / r.X);
        var logHeight = MathF.Log2(screenHeight / r.Y);
        return MathF.Pow(2f, MathX.LerpUnclamped(logWidth, logHeight, MathX.Clamp01(match)));
    }

    /// <summary>A screen point (pixels from the bottom-left) in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    protected override void Awake()
    {
        Order = Interlocked.Increment(ref nextOrder);
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        UiRegistry.Of(Engine.Instance).Canvases.Add(this);
        UiEventSystem.Of(Engine.Instance);
        UiNavigator.Of(Engine.Instance);
    }
    protected override void OnDisable() => UiRegistry.Of(Engine.Instance).Canvases.Remove(this);
}
