using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Showcase;

/// <summary>
/// Puts the demo body through its paces on a loop: walk, run, walk aiming, stand, fall. It steers in a
/// wide circle, drives the controller's parameters as the movement code would, and holds the left
/// hand on the rifle's fore-grip while aiming.
/// </summary>
public sealed class DemoBodyDriver : Component
{
    // The programme, in seconds from the start of a loop.
    const float WalkUntil = 4f, RunUntil = 7f, AimUntil = 10f, StandUntil = 12f, FallUntil = 13.5f;
    const float WalkLevel = 0.2f, RunLevel = 1f;
    const float TurnDegreesPerSecond = 28f;
    const float ParameterDamping = 0.15f;
    const float FallHeight = 0.6f;

    Animator? animator;
    Transform? grip;
    float aimWeight;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        grip = Transform.FindDeep("LHandIK");
    }

    protected override void Update()
    {
        if (animator == null) return;
        var t = Time.time % FallUntil;
        var vertical = t < WalkUntil ? WalkLevel : t < RunUntil ? RunLevel : t < AimUntil ? WalkLevel : 0f;
        var falling = t >= StandUntil;
        animator.SetFloat("Vertical", vertical, ParameterDamping, Time.deltaTime);
        animator.SetFloat("Horizontal", 0f, ParameterDamping, Time.deltaTime);
        animator.SetBool("IsFalling", falling);
        aimWeight = MathX.MoveTowards(aimWeight, t is >= RunUntil and < AimUntil ? 1f : 0f, 4f * Time.deltaTime);
        animator.SetLayerWeight(DemoBody.UpperBodyLayer, aimWeight);
        if (vertical > 0f) Transform.Rotate(new System.Numerics.Vector3(0, TurnDegreesPerSecond * Time.deltaTime, 0));
        var height = falling ? FallHeight * MathF.Sin((t - StandUntil) / (FallUntil - StandUntil) * MathF.PI) : 0f;
        Transform.Position = Transform.Position with { Y = height };
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (animator == null || grip == null || aimWeight <= 0f) return;
        animator.SetIKPosition(AvatarIKGoal.LeftHand, grip.Position);
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, aimWeight);
    }
}
