using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Player;

/// <summary>
/// The menu camera: turned a little more on wide screens so the character stays framed, with a pivot
/// that keeps turning slowly; Insert lets it ride the orbiter instead.
/// </summary>
public sealed class CameraCorrection : Component
{
    const float WideScreenTurnDegrees = 14f;
    const float ReturnRate = 7f;
    const float AlphaStep = 0.1f;

    public Transform? pivot;
    public Transform? orbiter;
    public bool isRotate;
    /// <summary>Longer screen side over the shorter.</summary>
    public float ratio = 1f;
    /// <summary>Degrees the pivot turns per frame (times the ratio).</summary>
    public float alpha = 0.2f;
    public float i;
    public Quaternion defRotation;
    public Vector3 defPosition;

    protected override void Start()
    {
        ratio = (float)Math.Max(Screen.Width, Screen.Height) / Math.Max(1, Math.Min(Screen.Width, Screen.Height));
        Transform.Rotate(new Vector3(0f, WideScreenTurnDegrees * ratio, 0f), worldSpace: true);
        defRotation = Transform.Rotation;
        defPosition = Transform.Position;
    }

    protected override void Update()
    {
        if (PlatformInput.GetKeyDown(Key.Insert)) isRotate = !isRotate;
        if (PlatformInput.GetKeyDown(Key.PageUp)) alpha += AlphaStep;
        if (PlatformInput.GetKeyDown(Key.PageDown)) alpha -= AlphaStep;

        if (pivot != null) pivot.Rotation = MathX.AngleAxis(-(i * ratio), MathX.Up);
        i += alpha;
        if (isRotate && orbiter != null)
        {
            Transform.SetPositionAndRotation(orbiter.Position, orbiter.Rotation);
            return;
        }
        Transform.Position = defPosition;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, defRotation, MathX.Clamp01(ReturnRate * Time.deltaTime));
    }
}
