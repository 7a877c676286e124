using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Animation;

/// <summary>
/// Updates every enabled animator once per frame, in the engine's animation phase. States, transitions and
/// root motion run every frame; the pose is sampled and put on the bones every frame only near the camera:
/// a body farther than <see cref="NearDistance"/> or out of the camera's view is posed every second frame,
/// one beyond <see cref="FarDistance"/> (or far and out of view) every fourth, the bodies spread over the
/// frames so each frame poses about the same number.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    public const float NearDistance = 18f;
    public const float FarDistance = 40f;
    /// <summary>Beyond the view's edge by this much (degrees) a body counts as out of view.</summary>
    const float ViewMargin = 15f;

    readonly List<Animator> animators = new();
    readonly List<Animator> snapshot = new();
    long frame;

    public int Count => animators.Count;
    /// <summary>Off: every body is posed every frame (tests of the poses themselves, comparisons).</summary>
    public static bool LevelOfDetail { get; set; } = true;

    internal void Add(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Remove(Animator animator) => animators.Remove(animator);

    public override void OnAnimate(float deltaTime)
    {
        frame++;
        var eye = LevelOfDetail ? Camera.Main : null;
        var eyePosition = eye?.Transform.Position ?? Vector3.Zero;
        var eyeForward = eye?.Transform.Forward ?? Vector3.UnitZ;
        // The cosine of the angle from the view's axis beyond which a body is out of view (the wider half of the view).
        var viewCos = eye == null ? -1f : MathF.Cos(MathF.Min(89f, ViewHalfAngle(eye) + ViewMargin) * MathX.Deg2Rad);
        snapshot.Clear();
        snapshot.AddRange(animators);
        for (var i = 0; i < snapshot.Count; i++)
        {
            var a = snapshot[i];
            if (!a.IsActiveAndEnabled) continue;
            var pose = eye == null || PosedThisFrame(a.Transform.Position - eyePosition, eyeForward, viewCos, i);
            try { a.Advance(deltaTime, pose); }
            catch (Exception e) { Log.Error(a + ": animation failed: " + e); }
        }
    }

    bool PosedThisFrame(Vector3 fromEye, Vector3 forward, float viewCos, int slot)
    {
        var distance = fromEye.Length();
        if (distance < NearDistance * 0.5f) return true;
        var inView = Vector3.Dot(fromEye, forward) >= viewCos * distance;
        var interval = distance < NearDistance ? (inView ? 1 : 2)
            : distance < FarDistance ? (inView ? 2 : 4)
            : 4;
        return (frame + slot) % interval == 0;
    }

    /// <summary>Half the wider of the view's angles, horizontal or vertical, in degrees.</summary>
    static float ViewHalfAngle(Camera camera)
    {
        var vertical = camera.FieldOfView * 0.5f * MathX.Deg2Rad;
        var horizontal = MathF.Atan(MathF.Tan(vertical) * camera.Aspect);
        return MathF.Max(vertical, horizontal) * MathX.Rad2Deg;
    }
}
