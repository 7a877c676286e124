/*
 * Snaps to a fixed offset from Target in Start, then eases after it in LateUpdate, once the
 * frame's updates have moved the body.
 */
using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Showcase;

/// <summary>Watches the demo body from the side at a steady distance, easing after it.</summary>
public sealed class DemoBodyCamera : Component
{
    static readonly Vector3 Offset = new(3.2f, 1.7f, -3.6f);
    static readonly Vector3 LookHeight = new(0, 1.0f, 0);
    const float Follow = 3f;

    public Transform? Target { get; set; }

    protected override void Start()
    {
        if (Target != null) Transform.Position = Target.Position + Offset;
    }

    protected override void LateUpdate()
    {
        if (Target == null) return;
        // Height is ignored, so the body's hop doesn't shake the view.
        var goal = Target.Position with { Y = 0 } + Offset;
        // At 60 frames a second this closes 3 / 60 = 5% of the gap per frame.
        Transform.Position = Vector3.Lerp(Transform.Position, goal, MathX.Clamp01(Follow * Time.deltaTime));
        Transform.LookAt(Target.Position with { Y = 0 } + LookHeight);
    }
}
