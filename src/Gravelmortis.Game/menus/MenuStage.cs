using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The soldier on show behind the menus and his camera: in the main menu he stands to the right of the
/// buttons; in the shop the camera comes closer, centres him and he turns slowly on the spot.
/// Weapons on show go into the shown soldier's right hand.
/// </summary>
public sealed class MenuStage : Component
{
    const float TurnSpeed = 22f, CameraFollow = 3f, SwayAmount = 0.06f, SwaySpeed = 0.35f;
    const float MenuYaw = 15f;

    public Transform? turntable;
    public Camera? menuCamera;
    public Vector3 menuCameraPosition = new(1.35f, 1.5f, 3.6f);
    public Vector3 menuLookAt = new(0.85f, 1.1f, 0f);
    public Vector3 shopCameraPosition = new(0.05f, 1.3f, 3.5f);
    public Vector3 shopLookAt = new(0.32f, 0.95f, 0f);

    float yaw = MenuYaw;

    public bool InShop { get; private set; }
    public SceneObject? Shown { get; private set; }

    protected override void Start() => Place(1f);

    protected override void Update()
    {
        if (turntable != null)
        {
            yaw = InShop ? (yaw + TurnSpeed * Time.deltaTime) % 360f : MathX.LerpUnclamped(NormalisedYaw(yaw), MenuYaw, Math.Min(1f, Time.deltaTime * CameraFollow));
            turntable.LocalRotation = MathX.Euler(0f, yaw, 0f);
        }
        Place(Math.Min(1f, Time.deltaTime * CameraFollow));
    }

    public void EnterShop() => InShop = true;
    public void LeaveShop() => InShop = false;

    /// <summary>This soldier model is the one on show.</summary>
    public void Show(SceneObject model) => Shown = model;

    /// <summary>A weapon goes into the right hand of the soldier on show (rifles and pistols have their own holders).</summary>
    public void Hold(SceneObject weapon, int slot)
    {
        var holder = Shown?.Transform.FindDeep(slot == 0 ? "PistolHolder" : "RiflesHolder");
        if (holder == null || weapon.Transform.Parent == holder) return;
        weapon.Transform.SetParent(holder, worldPositionStays: false);
        weapon.Transform.LocalPosition = Vector3.Zero;
        weapon.Transform.LocalRotation = Quaternion.Identity;
    }

    void Place(float follow)
    {
        if (menuCamera == null) return;
        var t = (float)Time.realtimeSinceStartupAsDouble * SwaySpeed;
        var sway = InShop ? Vector3.Zero : new Vector3(MathF.Sin(t) * SwayAmount, MathF.Sin(t * 0.7f) * SwayAmount * 0.5f, 0f);
        var position = (InShop ? shopCameraPosition : menuCameraPosition) + sway;
        var look = InShop ? shopLookAt : menuLookAt;
        var cam = menuCamera.Transform;
        cam.Position = Vector3.Lerp(cam.Position, position, follow);
        var wanted = MathX.LookRotation(look - cam.Position, Vector3.UnitY);
        cam.Rotation = Quaternion.Slerp(cam.Rotation, wanted, follow);
    }

    static float NormalisedYaw(float yaw)
    {
        yaw %= 360f;
        return yaw > 180f ? yaw - 360f : yaw < -180f ? yaw + 360f : yaw;
    }
}
