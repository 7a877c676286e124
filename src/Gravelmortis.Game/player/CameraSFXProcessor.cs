using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Player;

/// <summary>
/// Camera shots layered over the player cameras: the fly-out that watches the redeemer go off, and
/// two developer modes (F5 plays the level's scripted camera, F9 a free orbit around the player).
/// While one of them owns the camera the third-person camera leaves it alone.
/// </summary>
public sealed class CameraSFXProcessor : Component
{
    const float FlyOutShare = 0.05f;
    const float ReturnShare = 0.1f;
    const float FlyOutReach = 2f;
    const float ReturnReach = 0.2f;
    const float HoldSeconds = 3f;

    // Configuration.
    /// <summary>Fly-out offset along the anchor's forward, right and up axes.</summary>
    public Vector3 camDirection = new(-1.2f, 0.4f, 1f);
    public float camDistance = 6f;
    /// <summary>The point behind the player the shots are built around.</summary>
    public Transform? cameraAnchor;

    // State.
    public bool sfxInProcess;
    public bool cinematicControl;
    public bool cameraGodMode;
    public Vector3 camPosGod;
    /// <summary>The level zone ("locationNum"), for the scripted camera.</summary>
    public int location = -1;

    // Class-wide.
    /// <summary>Asks for the fly-out shot (the redeemer perk sets it).</summary>
    public static bool sfxTrig { get => PlayerState.Current.sfxTrig; set => PlayerState.Current.sfxTrig = value; }

    PlayerMovement? movement;
    ZPlayerInput? input;

    protected override void Start()
    {
        movement = GetComponent<PlayerMovement>();
        input = GetComponent<ZPlayerInput>();
        location = PrefsStore.GetInt("locationNum", -1);
        if (CameraAnimator is { } animator) animator.Enabled = false;
    }

    protected override void LateUpdate()
    {
        // Only the local player's own camera is shot; copies and bots leave it alone.
        if (input is not { isLocal: true, isAI: false }) return;
        var camera = Camera.Main;
        if (camera == null || cameraAnchor == null) return;
        var cinematic = CameraAnimator;
        if (cinematicControl && cinematic is { IsActiveAndEnabled: true }) return;

        if (sfxTrig && !sfxInProcess)
        {
            sfxTrig = false;
            SetCameraOwned(true);
            StartRoutine(FlyOut(camera.Transform));
        }

        if (PlatformInput.GetKeyDown(Key.F5) && cinematic != null)
        {
            cinematic.SetFloat("location", location);
            cinematic.Enabled = true;
            cinematic.SetTrigger("playTrig");
            cinematicControl = true;
            SetCameraOwned(true);
            return;
        }
        if (PlatformInput.GetKeyDown(Key.F9))
        {
            cameraGodMode = !cameraGodMode;
            camPosGod = FlyOutOffset();
            SetCameraOwned(cameraGodMode);
        }
        if (!cameraGodMode) return;
        camera.Transform.Position = Vector3.Lerp(camera.Transform.Position, cameraAnchor.Position + camPosGod, FlyOutShare);
        camera.Transform.LookAt(cameraAnchor.Position);
    }

    Animator? CameraAnimator => Camera.Main?.GetComponent<Animator>();

    /// <summary>The fly-out offset in the anchor's axes.</summary>
    Vector3 FlyOutOffset() =>
        (camDirection.X * cameraAnchor!.Forward + camDirection.Y * cameraAnchor.Right + camDirection.Z * cameraAnchor.Up) * camDistance;

    void SetCameraOwned(bool owned)
    {
        if (movement != null) movement.sfxInProgress = owned;
    }

    IEnumerator FlyOut(Transform camera)
    {
        var offset = FlyOutOffset();
        sfxInProcess = true;
        while (Vector3.Distance(camera.Position, cameraAnchor!.Position + offset) > FlyOutReach)
        {
            camera.Position = Vector3.Lerp(camera.Position, cameraAnchor.Position + offset, FlyOutShare);
            var look = MathX.LookRotation(BaseCreatureManager.redeemerPos - camera.Position);
            camera.Rotation = Quaternion.Slerp(camera.Rotation, look, FlyOutShare);
            yield return null;
        }
        yield return new WaitSeconds(HoldSeconds);
        while (Vector3.Distance(camera.Position, cameraAnchor.Position) > ReturnReach)
        {
            camera.Position = Vector3.Lerp(camera.Position, cameraAnchor.Position, ReturnShare);
            camera.Rotation = Quaternion.Slerp(camera.Rotation, cameraAnchor.Rotation, ReturnShare);
            yield return null;
        }
        sfxInProcess = false;
        SetCameraOwned(false);
    }
}
