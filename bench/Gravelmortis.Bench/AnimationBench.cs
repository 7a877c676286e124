using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gravelmortis.Game;
using Gravelmortis.Game.Content;
using Gravelmortis.Game.Content.Showcase;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Bench;

/// <summary>
/// One animation update of a horde: 200 demo bodies blending their locomotion tree by "Horizontal" and
/// "Vertical", with root motion, half of them aiming on the upper-body layer with the IK pass.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    HeadlessRunner run = null!;
    AnimationSystem system = null!;

    [GlobalSetup]
    public void Setup()
    {
        run = GameWorld.StartHeadless();
        for (var b = 0; b < 200; b++)
        {
            var body = DemoBody.Build("body" + b, new Vector3(b % 20 * 2f, 0, b / 20 * 2f));
            var animator = body.GetComponent<Animator>()!;
            animator.SetFloat("Vertical", b % 3 == 0 ? 1f : 0.2f);
            animator.SetFloat("Horizontal", b % 5 == 0 ? 0.3f : 0f);
            animator.SetLayerWeight(DemoBody.UpperBodyLayer, b % 2);
        }
        run.Frames(3);
        system = run.Engine.GetSystem<AnimationSystem>()!;
    }

    [Benchmark]
    public void UpdateHorde() => system.OnAnimate(1f / 60f);
}
