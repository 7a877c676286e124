using BenchmarkDotNet.Attributes;
using Gravelmortis.Game;
using Gravelmortis.Game.Content;
using Gravelmortis.Game.Content.Showcase;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Bench;

/// <summary>
/// What the overlay works out per frame without drawing: the gallery's drawing order, every rectangle,
/// every label laid out (rich text, Arabic shaping, wrapping), and one pointer hit test.
/// </summary>
[MemoryDiagnoser]
public class UiLayoutBench
{
    Canvas canvas = null!;
    UiEventSystem events = null!;

    [GlobalSetup]
    public void Setup()
    {
        var run = GameWorld.StartHeadless();
        UiGallery.Build();
        run.Frames(2);
        canvas = SceneObject.Find("GalleryCanvas")!.GetComponent<Canvas>()!;
        events = UiEventSystem.Of(run.Engine);
    }

    [Benchmark]
    public int LayOutGallery()
    {
        var lines = 0;
        foreach (var (graphic, _) in UiDrawList.Build(canvas))
        {
            _ = graphic.RectTransform.CanvasCorners();
            if (graphic is Text text) lines += text.Layout().Lines.Count;
        }
        return lines;
    }

    [Benchmark]
    public Graphic? HitTest() => events.Raycast(new System.Numerics.Vector2(640, 360));
}
