using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Player;

/// <summary>
/// Turns a soldier's axes and buttons into root-motion animation, facing and the two player cameras;
/// keeps the aiming zoom, sprint, falling and hand IK; and runs the aim test and auto-fire. The same
/// component drives the local player, remote copies (which follow the pose they receive) and bots.
/// </summary>
public sealed partial class PlayerMovement : Component, INetStreamed
{
    const float PivotHeight = 1.4f;
    const float SpawnReportDelay = 2f;
    const float DefaultFov = 60f;
    const float FollowShare = 0.1f;
    const float AimWalkGain = 0.2f;
    const float HorizontalDamp = 0.15f;
    const float FpsAimDamp = 0.05f;
    const float TpsAimDamp = 0.15f;
    const float FpsTurnRate = 50f;
    const float SprintFade = 0.3f;
    const float FallFade = 0.2f;
    const float GroundProbeRadius = 0.5f;
    const float GroundProbeHeight = 0.1f;
    const float AimRayLength = 70f;
    const float CamClipRadius = 0.2f;
    const float CamClipReach = 10f;
    static readonly Vector3 BotCameraHolder = new(0f, 0.15f, 0.4f);

    // Configuration: the body's parts.
    /// <summary>The animated body: its transform is the soldier's facing (and, with the root, its position).</summary>
    public Transform animatorObj = null!;
    /// <summary>Objects only the local player needs (switched off on remote copies and bots).</summary>
    public SceneObject[] multiplayerTurnOffObj = [];
    /// <summary>The body's HUD, off until the match host makes this the local player's character.</summary>
    public SceneObject? hudCanvas;
    /// <summary>Look pivot, kept above the body.</summary>
    public Transform gimbalPivot = null!;
    /// <summary>Third-person camera anchor under the pivot.</summary>
    public Transform cameraHolder = null!;
    public Transform fpsCam = null!;
    public Transform fpsCamAiming = null!;
    public Transform fpsCamSprint = null!;
    /// <summary>The first-person eye point in use.</summary>
    public Transform fpsHolder = null!;
    public Transform LHandIK = null!;
    public Transform RHandIK = null!;
    public Transform IKPivot = null!;
    /// <summary>Left-hand grip on the current weapon; none selects the fallbacks.</summary>
    public Transform? LHandIK_Weapon;
    public Vector3 LHandOffset;
    public Vector3 LHandRotationEuler;
    /// <summary>The world point the body aims at.</summary>
    public Transform aimTarget = null!;
    public SceneObject? crosshair;
    /// <summary>The screen crosshair (screen pixels).</summary>
    public Transform? pl_crosshair;
    public Transform grenadeSpawnPoint = null!;
    /// <summary>Ray origin of the active gun, set by the gun.</summary>
    public Transform? currentWeaponRaycaster;
    public Vector3 camAimingOffset;
    public Vector3 camDefTPSLocalPos;
    public Vector3 camDefFpsLocalPos;
    /// <summary>Layers the aim and ground tests hit.</summary>
    public int lm = Layers.DefaultRaycastLayers;

    // State.
    public CamType camType = CamType.tps;
    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 2f;
    public float sensitivityY = 2f;
    /// <summary>Multiplier of "Mouse Y".</summary>
    public float invertY = 1f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -45f;
    public float maximumY = 45f;
    /// <summary>Accumulated yaw and pitch of the look, degrees.</summary>
    public float rotationX;
    public float rotationY;
    public Quaternion xQuaternion = Quaternion.Identity;
    public Quaternion xyQuaternion = Quaternion.Identity;
    public float horizontal;
    public float vertical;
    /// <summary>Upper bound of <see cref="horizontal"/>; barriers set it to 0 to stop rightward movement.</summary>
    public float horizontalClamp = 1f;
    /// <summary>Unit move direction, or zero.</summary>
    public Vector3 inputPlane;
    /// <summary>0 or 1; frozen while busy.</summary>
    public float inputMagnitude;
    /// <summary>Yaw of the move direction relative to forward, in (-180, 180].</summary>
    public float moveStartAngle;
    public float HorAimAngle;
    public float VerAimAngle;
    public Vector3 lookFwd;
    public Vector3 lookFwdXZ;
    public Vector3 lookForwardVector = MathX.Forward;
    public Vector3 lookRightVector = MathX.Right;
    /// <summary>0.2 while aiming; multiplies the walk parameters.</summary>
    public float aimingWalkGain = 1f;
    public float currentAimingFOV = DefaultFov;
    public Vector3 currentAimingOffset;
    public float vignetteAmount;
    /// <summary>A grenade throw or hit reaction is running.</summary>
    public bool isBusy;
    /// <summary>Aiming in third person: the HUD shows the zoom marker.</summary>
    public bool scopeZoom { get; private set; }
    public bool isFallingTrig;
    /// <summary>Left-hand IK weight in third person.</summary>
    public float blendIK;
    public Vector3 camHolderAnticlipped;
    public float lerper = 1f;
    public Vector3 scrollZoom = Vector3.One;
    /// <summary>A camera effect owns the camera; the third-person camera leaves it alone.</summary>
    public bool sfxInProgress;
    public bool isReady;
    public SyncData syncData = new();

    // Aim test and auto-fire.
    /// <summary>A living enemy is under the crosshair.</summary>
    public bool primaryFire;
    public RaycastHit rHit;
    public WeaponTypeEnum weaponType = WeaponTypeEnum.semi;

    ZPlayerInput input = null!;
    Animator? animator;
    CharacterController? controller;
    Camera? mainCamera;
    Vignette? vignette;
    Quaternion LHandRotation = Quaternion.Identity;
    int antiClipMask;
    /// <summary>The local player's own head and neck: not drawn in first person, where the eye sits inside them.</summary>
    MeshRenderer[] ownHead = [];
    /// <summary>Monster parts the local player's camera is in are hidden (a zombie pressed against the soldier).</summary>
    public readonly NearCameraParts nearCamera = new();
    float fallSpeed;

    bool IsOwner => input.isLocal;
    bool IsBot => input.isAI;
    bool IsLocalHuman => input.isLocal && !input.isAI;
    Vector3 BodyPosition => animatorObj.Position;

    protected override void Awake()
    {
        input = GetComponent<ZPlayerInput>() ?? GameObject.AddComponent<ZPlayerInput>();
        controller = GetComponent<CharacterController>();
        animator = animatorObj.GetComponent<Animator>();
    }

    protected override void Start()
    {
        sensitivityX = PrefsStore.GetFloat("SensX", 2f);
        sensitivityY = PrefsStore.GetFloat("SensY", 2f);
        invertY = PrefsStore.GetFloat("InvertY", -1f);
        if (!IsOwner && controller != null) controller.Enabled = false;

        LHandRotation = MathX.Euler(LHandRotationEuler);
        mainCamera = Camera.Main ?? (IsLocalHuman ? CreateMainCamera() : null);
        rotationX = animatorObj.EulerAngles.Y;
        lookRightVector = MathX.AngleAxis(90f, MathX.Up).Rotate(lookForwardVector);

        gimbalPivot.Position = BodyPosition + MathX.Up * PivotHeight;
        animator?.SetLayerWeight(1, 1f);
        if (IsBot) cameraHolder.LocalPosition = BotCameraHolder;

        if (IsLocalHuman && mainCamera != null)
        {
            vignette = mainCamera.GetComponent<Vignette>() ?? mainCamera.GameObject.AddComponent<Vignette>();
            if (vignetteAmount <= 0f) vignetteAmount = vignette.Intensity;
            vignette.Intensity = 0f;
            vignette.Enabled = false;
        }

        if (!IsLocalHuman)
            foreach (var obj in multiplayerTurnOffObj) obj.SetActive(false);

        if (IsLocalHuman) StartRoutine(AutoFire());
        crosshair?.SetActive(false);
        // Scenery and the monsters' bodies (their parts sit on "Water") keep the camera out; the
        // soldier's own body does not.
        antiClipMask = lm & ~Layers.GetMask("Player");

        if (IsLocalHuman) ownHead = HeadRenderers();
        ToggleCamera();
        // Mouse look wants the pointer captured in the window.
        if (IsLocalHuman && !input.isTouch)
        {
            Cursor.LockState = CursorLockMode.Locked;
            Cursor.Visible = false;
        }

        if (IsBot) camType = CamType.tps;
        else if (mainCamera != null)
            mainCamera.Transform.Position = gimbalPivot.Position + MathX.Forward * -4f * scrollZoom.X + MathX.Right * 1.3f * scrollZoom.Y + MathX.Up * 0.3f;

        RefreshSyncPose();
        isReady = true;
        Invoke(nameof(ReportSpawn), SpawnReportDelay);
    }

    protected override void OnDestroy()
    {
        nearCamera.ShowAll();
        if (!IsLocalHuman || input.isTouch) return;
        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
    }

    protected override void LateUpdate()
    {
        BodyUpdate();
        if (camType == CamType.fps) FirstPersonCamera();
        else ThirdPersonCamera();
        if (IsLocalHuman && mainCamera != null) nearCamera.Update(mainCamera.Transform.Position);
    }

    // ----- the body -----

    void BodyUpdate()
    {
        var dt = Time.deltaTime;
        if (IsOwner)
        {
            if (!input.forbidAll) ReadAxes();
            HorAimAngle = MathX.SignedAngle(animatorObj.Forward, lookFwdXZ, MathX.Up);
            VerAimAngle = MathF.Asin(Math.Clamp(lookFwd.Y, -1f, 1f)) * MathX.Rad2Deg;
        }
        else FollowReceivedPose();

        var aimDamp = camType == CamType.fps ? FpsAimDamp : TpsAimDamp;
        animator?.SetFloat(SoldierAnimator.HorAimAngle, Math.Clamp(HorAimAngle, -60f, 60f), aimDamp, dt);
        animator?.SetFloat(SoldierAnimator.HorAimAngleFake, HorAimAngle, aimDamp, dt);
        animator?.SetFloat(SoldierAnimator.VerAimAngle, VerAimAngle, FpsAimDamp, dt);

        gimbalPivot.Position = BodyPosition + MathX.Up * PivotHeight;
        gimbalPivot.LocalRotation = xyQuaternion;
        if (!isBusy) inputMagnitude = inputPlane.Length();

        moveStartAngle = YawOf(inputPlane);
        animator?.SetFloat(SoldierAnimator.Horizontal, aimingWalkGain * horizontal, HorizontalDamp, dt);
        animator?.SetFloat(SoldierAnimator.Vertical, aimingWalkGain * vertical, HorizontalDamp, dt);
        animator?.SetFloat(SoldierAnimator.InputAngle, moveStartAngle, HorizontalDamp, dt);
        animator?.SetFloat(SoldierAnimator.InputMagnitude, inputMagnitude);
        animator?.SetFloat(SoldierAnimator.WalkStartAngle, moveStartAngle);

        if (camType == CamType.fps)
            animatorObj.Rotation = Quaternion.Slerp(animatorObj.Rotation, xQuaternion, MathX.Clamp01(FpsTurnRate * dt));

        if (inputMagnitude < 0.5f) animator?.SetBool(SoldierAnimator.IsStopRU, true);
        else
        {
            animator?.SetBool(SoldierAnimator.IsStopRU, false);
            animator?.SetFloat(SoldierAnimator.WalkStopAngle, moveStartAngle);
            if (IsOwner)
            {
                var goal = camType == CamType.fps ? xyQuaternion : MathX.LookRotation(Flat(cameraHolder.Forward));
                animatorObj.Rotation = Quaternion.Slerp(animatorObj.Rotation, goal, FollowShare);
            }
        }

        if (IsOwner) LocalSprint();
        else RemoteSprint();

        if (input.GetButtonDown(ButtonNames.Fire3)) toGrenadeThrow();
        if (input.GetButtonDown(ButtonNames.Reload)) RPC_Reloading(true);

        if (!IsBot) GroundTest();
        if (IsLocalHuman) Aiming();
    }

    void ReadAxes()
    {
        if (axes != RotationAxes.MouseY && !IsBot) rotationX += input.GetAxis("Mouse X") * sensitivityX;
        if (axes != RotationAxes.MouseX && !IsBot) rotationY += input.GetAxis("Mouse Y") * sensitivityY * invertY;
        if (camType == CamType.tps || axes != RotationAxes.MouseXAndY)
        {
            rotationX = ClampAngle(rotationX, minimumX, maximumX);
            rotationY = ClampAngle(rotationY, minimumY, maximumY);
        }
        xyQuaternion = MathX.Euler(rotationY, rotationX, 0f);
        xQuaternion = MathX.AngleAxis(rotationX, MathX.Up);

        // The camera key switches between the two views (and keeps the choice).
        if (input.GetButtonDown(ButtonNames.Camera)) SwitchCamera(camType != CamType.fps);

        if (input.GetButtonDown(ButtonNames.Melee))
        {
            if (camType != CamType.tps)
            {
                var toTarget = Flat(aimTarget.Position - BodyPosition);
                if (toTarget != Vector3.Zero) animatorObj.Rotation = MathX.LookRotation(toTarget);
                // The view keeps looking where the body now faces instead of snapping to world north.
                rotationX = YawOf(animatorObj.Forward);
            }
            animator?.SetTrigger(SoldierAnimator.IsMelee);
        }

        horizontal = Math.Clamp(input.GetAxis("Horizontal"), -1f, horizontalClamp);
        vertical = input.GetAxis("Vertical");
        var plane = new Vector3(horizontal, 0f, vertical);
        inputPlane = plane.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(plane);
    }

    // The animated body sits at the root's origin, so moving the root moves the body.
    void FollowReceivedPose()
    {
        Transform.Position = Vector3.Lerp(Transform.Position, syncData.pos, FollowShare);
        animatorObj.Rotation = Quaternion.Slerp(animatorObj.Rotation, syncData.qu, FollowShare);
    }

    void LocalSprint()
    {
        if (isFallingTrig) return;
        if (input.GetButtonDown(ButtonNames.Sprint) && inputMagnitude > 0.5f)
        {
            StartSprintLoop();
            input.forbidShoot = true;
            syncData.sprintDown = true;
        }
        if (input.GetButtonUp(ButtonNames.Sprint))
        {
            animator?.SetTrigger(SoldierAnimator.SprintEnd);
            input.forbidShoot = false;
            syncData.sprintUp = true;
        }
    }

    // A received edge is acted on once; the next packet may be several frames away.
    void RemoteSprint()
    {
        if (inputMagnitude > 0.5f)
        {
            if (syncData.sprintDown) StartSprintLoop();
            if (syncData.sprintUp) animator?.SetTrigger(SoldierAnimator.SprintEnd);
        }
        syncData.sprintDown = false;
        syncData.sprintUp = false;
    }

    void StartSprintLoop()
    {
        animator?.ResetTrigger(SoldierAnimator.SprintEnd);
        animator?.CrossFade("SprintLoop", SprintFade);
    }

    void GroundTest()
    {
        if (TouchesGround())
        {
            animator?.SetBool(SoldierAnimator.IsFalling, false);
            isFallingTrig = false;
            return;
        }
        if (isFallingTrig) return;
        Log.Info("falling");
        animator?.SetBool(SoldierAnimator.IsFalling, true);
        animator?.CrossFade("Rifle_FallingLoop", FallFade);
        animator?.ResetTrigger(SoldierAnimator.SprintEnd);
        isFallingTrig = true;
    }

    // The body's own capsule always overlaps the probe, so it does not count as ground.
    bool TouchesGround()
    {
        var centre = BodyPosition + MathX.Up * GroundProbeHeight;
        var count = Physics.OverlapSphereNonAlloc(centre, GroundProbeRadius, groundProbe, lm, QueryTriggerInteraction.Ignore);
        while (count == groundProbe.Length)
        {
            groundProbe = new Collider[groundProbe.Length * 2];
            count = Physics.OverlapSphereNonAlloc(centre, GroundProbeRadius, groundProbe, lm, QueryTriggerInteraction.Ignore);
        }
        for (var i = 0; i < count; i++)
            if (!groundProbe[i].Transform.IsChildOf(Transform)) return true;
        return false;
    }

    /// <summary>What the ground probe touches, kept between frames (it grows if ever too small).</summary>
    Collider[] groundProbe = new Collider[32];

    void Aiming()
    {
        var fps = camType == CamType.fps;
        var aiming = input.GetAxis(ButtonNames.Aim) > 0.1f && !(fps && (animator?.GetBool(SoldierAnimator.IsReload) ?? false));
        if (fps)
        {
            fpsHolder = aiming ? fpsCamAiming : fpsCam;
            if (input.GetButton(ButtonNames.Sprint)) fpsHolder = fpsCamSprint;
        }
        scopeZoom = !fps && aiming;
        aimingWalkGain = aiming ? AimWalkGain : 1f;
        if (mainCamera != null)
            mainCamera.FieldOfView = MathX.LerpUnclamped(mainCamera.FieldOfView, aiming ? currentAimingFOV : DefaultFov, FollowShare);
        var holderGoal = aiming ? camAimingOffset - currentAimingOffset : fps ? camDefFpsLocalPos : camDefTPSLocalPos;
        cameraHolder.LocalPosition = Vector3.Lerp(cameraHolder.LocalPosition, holderGoal, FollowShare);
        if (vignette == null) return;
        if (aiming) vignette.Enabled = true;
        vignette.Intensity = MathX.LerpUnclamped(vignette.Intensity, aiming ? vignetteAmount : 0f, FollowShare);
    }

    // ----- cameras -----

    void FirstPersonCamera()
    {
        updateAimTarget(fpsHolder.Position, fpsHolder.Forward, 0.15f);
        lookFwd = MathX.AngleAxis(rotationY, animatorObj.Right).Rotate(animatorObj.Forward);
        lookFwdXZ = FlatUnit(lookFwd);
        IKPivot.LocalRotation = MathX.Euler(rotationY, 0f, 0f);
        if (IsLocalHuman && mainCamera != null)
            mainCamera.Transform.SetPositionAndRotation(fpsHolder.Position, fpsHolder.Rotation);
    }

    void ThirdPersonCamera()
    {
        AimFromThirdPerson();
        lookFwd = MathX.SafeNormalize(aimTarget.Position - gimbalPivot.Position);
        lookFwdXZ = FlatUnit(lookFwd);
        AntiClip();
        if (IsLocalHuman && !sfxInProgress && mainCamera != null)
            mainCamera.Transform.SetPositionAndRotation(camHolderAnticlipped, cameraHolder.Rotation);
    }

    void AimFromThirdPerson()
    {
        var anchor = cameraHolder;
        var raycaster = currentWeaponRaycaster;
        if (raycaster == null)
        {
            updateAimTarget(camHolderAnticlipped, anchor.Forward, 0f);
            return;
        }
        var start = IsLocalHuman
            ? camHolderAnticlipped + anchor.Forward * Vector3.Distance(camHolderAnticlipped, raycaster.Position)
            : anchor.Position;
        float radius;
        if (Physics.Raycast(start, anchor.Forward, out var hit, AimRayLength, lm))
        {
            if (Vector3.DistanceSquared(hit.Point, raycaster.Position) < 2f)
                raycaster.LookAt(IsOwner && mainCamera != null
                    ? mainCamera.Transform.Position + mainCamera.Transform.Forward * 4f
                    : anchor.Position + anchor.Forward * 3f);
            else raycaster.LookAt(hit.Point);
            radius = Math.Clamp(hit.Distance * hit.Distance / 650f, 0.01f, 0.15f);
        }
        else
        {
            raycaster.LookAt(anchor.Position + anchor.Forward * AimRayLength);
            radius = 0.01f;
        }
        updateAimTarget(raycaster.Position, raycaster.Forward, radius);
    }

    /// <summary>Keeps the third-person camera out of walls: it slides in front of what stands between it and the pivot, and eases back out.</summary>
    void AntiClip()
    {
        var pivot = gimbalPivot.Position;
        var toAnchor = cameraHolder.Position - pivot;
        var d = toAnchor.Length();
        // The camera's sphere touches what is in the way at the cast's distance: an anchor beyond it is
        // inside. (Measured to a point behind the surface instead, an anchor up to a sphere's radius deep
        // in a zombie's chest would count as clear.)
        if (d > MathX.Epsilon && Physics.SphereCast(pivot, CamClipRadius, toAnchor / d, out var hit, CamClipReach, antiClipMask, QueryTriggerInteraction.Ignore)
            && d > hit.Distance)
        {
            var e = hit.Distance;
            var goal = hit.Point + 0.3f * hit.Normal;
            if (e < 0.9f) goal += MathX.Up * 0.35f;
            // Coming in is at once (easing in would leave the camera inside the wall or the monster for
            // frames); going back out eases.
            camHolderAnticlipped = Vector3.Distance(pivot, camHolderAnticlipped) > Vector3.Distance(pivot, goal)
                ? goal
                : Vector3.Lerp(camHolderAnticlipped, goal, 0.2f);
            lerper = MathX.LerpUnclamped(lerper, 0.01f, 0.1f);
            return;
        }
        lerper = MathX.LerpUnclamped(lerper, 1f, 0.05f);
        camHolderAnticlipped = Vector3.Lerp(camHolderAnticlipped, cameraHolder.Position, MathX.Clamp01(lerper));
    }

    // ----- hand IK -----

    /// <summary>The IK pass of the body's animator, relayed by <see cref="PlayerAnimIK"/> from the animated child.</summary>
    public new void OnAnimatorIK(int layerIndex)
    {
        if (animator == null) return;
        if (camType == CamType.fps)
        {
            if (layerIndex != 0) return;
            if (aimingWalkGain < 1f)
            {
                HandTo(AvatarIKGoal.RightHand, RHandIK.Position, RHandIK.Rotation, 1f);
                HandTo(AvatarIKGoal.LeftHand, LHandIK.Position, LHandIK.Rotation, 1f);
                return;
            }
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
            if (LHandIK_Weapon != null)
                HandTo(AvatarIKGoal.LeftHand, LHandIK_Weapon.Position + LHandOffset, LHandIK_Weapon.Rotation * LHandRotation, 1f);
            return;
        }
        if (LHandIK_Weapon == null || animator.GetCurrentAnimatorStateInfo(3).IsName("Rifle_Reload_2") || isBusy)
        {
            blendIK = 0f;
            return;
        }
        if (layerIndex != 0) return;
        blendIK = MathF.Min(1f, MathX.LerpUnclamped(blendIK, 1f, 5f * Time.deltaTime));
        HandTo(AvatarIKGoal.LeftHand, LHandIK_Weapon.Position + LHandOffset, LHandIK_Weapon.Rotation * LHandRotation, blendIK);
    }

    void HandTo(AvatarIKGoal hand, Vector3 position, Quaternion rotation, float weight)
    {
        animator!.SetIKPositionWeight(hand, weight);
        animator.SetIKRotationWeight(hand, weight);
        animator.SetIKPosition(hand, position);
        animator.SetIKRotation(hand, rotation);
    }

    /// <summary>Root motion of the owner's body, relayed from the animated child: the controller walks it, gravity pulls it.</summary>
    public void OnAnimatorMove()
    {
        if (animator == null || !IsOwner) return;
        animatorObj.Rotation = animator.DeltaRotation * animatorObj.Rotation;
        var step = animator.DeltaPosition;
        fallSpeed = controller is { IsGrounded: true } ? -1f : fallSpeed - 9.81f * Time.deltaTime;
        step.Y = fallSpeed * Time.deltaTime;
        if (controller is { Enabled: true }) controller.Move(step);
        else Transform.Position += step;
    }

    // ----- operations -----

    /// <summary>Stores the camera choice and applies it (bots keep theirs).</summary>
    public void SwitchCamera(bool state)
    {
        if (IsBot) return;
        PrefsStore.SetInt("FPSCameraEnabled", state ? 1 : 0);
        camType = state ? CamType.fps : CamType.tps;
        foreach (var part in ownHead) part.Enabled = camType != CamType.fps;
        PrefsStore.Save();
    }

    /// <summary>Applies the stored camera choice.</summary>
    public void ToggleCamera() => SwitchCamera(PrefsStore.GetInt("FPSCameraEnabled", 0) > 0);

    public void SensitivityXChanged(float val)
    {
        PrefsStore.SetFloat("SensX", val);
        sensitivityX = val;
        PrefsStore.Save();
    }

    public void SensitivityYChanged(float val)
    {
        PrefsStore.SetFloat("SensY", val);
        sensitivityY = val;
        PrefsStore.Save();
    }

    public void InvertYChanged(bool val)
    {
        PrefsStore.SetFloat("InvertY", val ? 1f : -1f);
        PrefsStore.Save();
        invertY = PrefsStore.GetFloat("InvertY", 1f);
        Log.Info("InvertY: " + invertY);
    }

    /// <summary>Lets "Reload" go and tells the guns of the carried weapons.</summary>
    public void RPC_Reloading(bool state)
    {
        input.updateButton(ButtonNames.Reload, false);
        BroadcastMessage("MSG_Reloading", state, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>The owner's gun reloads: so does this copy's. Only the body's controller may say so.</summary>
    [NetRpc]
    void RPC_Reloading(bool state, NetMessageInfo info)
    {
        if (info.FromController) RPC_Reloading(state);
    }

    // ----- state stream -----

    /// <summary>The pose travels from the owner to the copies; each sprint edge is sent once.</summary>
    public void OnNetStream(NetStream stream)
    {
        if (!isReady) return;
        if (stream.IsWriting)
        {
            RefreshSyncPose();
            stream.SendNext(syncData.pos);
            stream.SendNext(syncData.qu);
            stream.SendNext(syncData.campos);
            stream.SendNext(syncData.camqu);
            stream.SendNext(inputMagnitude);
            stream.SendNext(HorAimAngle);
            stream.SendNext(VerAimAngle);
            stream.SendNext(horizontal);
            stream.SendNext(vertical);
            stream.SendNext(inputPlane);
            stream.SendNext(xyQuaternion);
            stream.SendNext(moveStartAngle);
            stream.SendNext(syncData.sprintDown);
            stream.SendNext(syncData.sprintUp);
            syncData.sprintDown = false;
            syncData.sprintUp = false;
            return;
        }
        syncData.pos = stream.ReceiveNext<Vector3>();
        syncData.qu = stream.ReceiveNext<Quaternion>();
        syncData.campos = stream.ReceiveNext<Vector3>();
        syncData.camqu = stream.ReceiveNext<Quaternion>();
        inputMagnitude = stream.ReceiveNext<float>();
        HorAimAngle = stream.ReceiveNext<float>();
        VerAimAngle = stream.ReceiveNext<float>();
        horizontal = stream.ReceiveNext<float>();
        vertical = stream.ReceiveNext<float>();
        inputPlane = stream.ReceiveNext<Vector3>();
        xyQuaternion = stream.ReceiveNext<Quaternion>();
        moveStartAngle = stream.ReceiveNext<float>();
        // An edge waits for this copy's next frame even if a later packet arrives first.
        syncData.sprintDown |= stream.ReceiveNext<bool>();
        syncData.sprintUp |= stream.ReceiveNext<bool>();
        cameraHolder.SetPositionAndRotation(syncData.campos, syncData.camqu);
    }

    // ----- helpers -----

    MeshRenderer[] HeadRenderers() =>
        new[] { nameof(HumanBone.Neck), nameof(HumanBone.Head) }
            .Select(bone => animatorObj.FindDeep(bone))
            .Where(bone => bone != null)
            .SelectMany(bone => bone!.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            .Distinct()
            .ToArray();

    void ReportSpawn() => LevelManager.playerSpawnedReport();

    static Camera CreateMainCamera()
    {
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        return camera.AddComponent<Camera>(c => c.FieldOfView = DefaultFov);
    }

    void RefreshSyncPose()
    {
        syncData.pos = BodyPosition;
        syncData.qu = animatorObj.Rotation;
        syncData.campos = cameraHolder.Position;
        syncData.camqu = cameraHolder.Rotation;
    }

    static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>Yaw of a direction from world forward, in (-180, 180].</summary>
    static float YawOf(Vector3 direction)
    {
        if (direction.X == 0f && direction.Z == 0f) return 0f;
        var yaw = MathF.Atan2(direction.X, direction.Z) * MathX.Rad2Deg;
        return yaw <= -180f ? yaw + 360f : yaw;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static Vector3 FlatUnit(Vector3 v)
    {
        var flat = Flat(v);
        return flat.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(flat);
    }
}
