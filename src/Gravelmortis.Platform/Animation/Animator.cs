using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Animation;

/// <summary>
/// Plays a controller on the bone objects below this object: parameters, layered state machines with
/// cross-fades, state hooks, root motion and an IK pass for the hands. Bones are found by name; the
/// controller's clips name the bones they move. Updated by the animation system after the frame's
/// after-frame callbacks.
/// </summary>
public sealed class Animator : Component, IAnimatorParameters
{
    sealed class Parameter(AnimatorParameterType type, float value)
    {
        public readonly AnimatorParameterType Type = type;
        public float Value = value;
        public float Velocity;
    }

    struct IkGoal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    RuntimeAnimatorController? controller;
    readonly Dictionary<string, Parameter> parameters = new();
    readonly HashSet<string> reportedUnknown = new();
    readonly List<AnimatorLayerPlayback> layers = new();
    readonly Dictionary<AnimatorState, StateMachineBehaviour[]> behaviours = new();
    readonly Dictionary<string, int> boneIndex = new();
    readonly IkGoal[] ikGoals = new IkGoal[4];
    Vector3 lookTarget;
    float lookWeight, lookBodyWeight, lookHeadWeight = 1f, lookClamp = 0.5f;
    Transform[] bones = [];
    string[] boneNames = [];
    Vector3[] restPositions = [];
    Quaternion[] restRotations = [];
    int[] animatedBones = [];
    bool bound;

    /// <summary>The controller or override variant played; changing it starts every layer at its default state.</summary>
    public RuntimeAnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            bound = false;
            if (GameObject != null) Bind();
        }
    }

    /// <summary>Playback speed of the whole animator.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Whether the animator moves its object by the clips' root motion (when no handler takes it over).</summary>
    public bool ApplyRootMotion { get; set; }
    /// <summary>Root motion of the last update, in world space.</summary>
    public Vector3 DeltaPosition { get; private set; }
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;
    /// <summary>Root velocity of the last update, world metres per second.</summary>
    public Vector3 Velocity { get; private set; }
    /// <summary>Turn of the last update, degrees per second about up.</summary>
    public float AngularSpeed { get; private set; }
    /// <summary>Where the root motion would put the object (read in <see cref="IAnimatorMoveHandler.OnAnimatorMove"/>).</summary>
    public Vector3 RootPosition => Transform.Position + DeltaPosition;
    public Quaternion RootRotation => DeltaRotation * Transform.Rotation;
    public int LayerCount => layers.Count;

    protected override void OnEnable()
    {
        Engine.Instance.GetOrAddSystem<AnimationSystem>().Add(this);
        if (!bound) Bind();
    }

    protected override void OnDisable() => Engine.Instance.GetSystem<AnimationSystem>()?.Remove(this);

    // ----- parameters -----

    public float GetFloat(string name) => Find(name)?.Value ?? 0f;
    public int GetInteger(string name) => (int)MathF.Round(GetFloat(name));
    public bool GetBool(string name) => GetFloat(name) != 0f;
    public bool HasParameter(string name) => parameters.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        var p = Find(name);
        if (p == null) return;
        p.Value = value;
        p.Velocity = 0f;
    }

    /// <summary>Moves the float toward <paramref name="value"/>, reaching it in about <paramref name="dampTime"/> seconds (call it every frame).</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        var p = Find(name);
        if (p == null) return;
        if (dampTime <= 0f) { p.Value = value; p.Velocity = 0f; return; }
        p.Value = MathX.SmoothDamp(p.Value, value, ref p.Velocity, dampTime, deltaTime);
    }

    public void SetInteger(string name, int value) => SetFloat(name, value);
    public void SetBool(string name, bool value) => SetFloat(name, value ? 1f : 0f);
    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => SetFloat(name, 1f);
    public void ResetTrigger(string name) => SetFloat(name, 0f);

    // The names a body's scripts and transitions ask by are the same few string objects every frame: found
    // by reference, side by side, they need no hashing of their characters. Names made on the fly, and any
    // beyond the first few, go by value as before.
    const int NamesByReference = 16;
    readonly string[] referencedNames = new string[NamesByReference];
    readonly Parameter[] referencedParameters = new Parameter[NamesByReference];
    int referencedCount;

    bool Lookup(string name, out Parameter p)
    {
        for (var i = 0; i < referencedCount; i++)
            if (ReferenceEquals(referencedNames[i], name)) { p = referencedParameters[i]; return true; }
        if (!parameters.TryGetValue(name, out p!)) return false;
        if (referencedCount < NamesByReference)
        {
            referencedNames[referencedCount] = name;
            referencedParameters[referencedCount++] = p;
        }
        return true;
    }

    Parameter? Find(string name)
    {
        if (Lookup(name, out var p)) return p;
        if (controller != null && reportedUnknown.Add(name))
            Log.Warning("Animator: parameter \"" + name + "\" does not exist in " + controller.Name + " on " + GameObject.Name);
        return null;
    }

    // ----- states and layers -----

    /// <summary>Fades layer <paramref name="layer"/> (-1: the first layer that has the state) to the state over <paramref name="duration"/> seconds, from the next update on.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        if (!bound) Bind();
        for (var i = 0; i < layers.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var state = layers[i].Definition.FindState(stateName);
            if (state == null) continue;
            layers[i].Pending = (state, MathF.Max(0f, duration), normalizedTime);
            return;
        }
        Log.Warning("Animator: no state \"" + stateName + "\"" + (layer >= 0 ? " in layer " + layer : "") + " on " + GameObject.Name);
    }

    /// <summary>Switches to the state at once.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => CrossFade(stateName, 0f, layer, normalizedTime);

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer > 0 && layer < layers.Count) layers[layer].Weight = MathX.Clamp01(weight);
    }

    public float GetLayerWeight(int layer) => layer == 0 ? 1f : layer > 0 && layer < layers.Count ? layers[layer].Weight : 0f;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        layer >= 0 && layer < layers.Count ? Info(layers[layer].Current, layers[layer].CurrentTime) : AnimatorStateInfo.None;

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        layer >= 0 && layer < layers.Count ? Info(layers[layer].Next, layers[layer].NextTime) : AnimatorStateInfo.None;

    public bool IsInTransition(int layer) => layer >= 0 && layer < layers.Count && layers[layer].InTransition;

    AnimatorStateInfo Info(AnimatorState? state, float time) =>
        state == null || controller == null
            ? AnimatorStateInfo.None
            : new AnimatorStateInfo(state.Name, state.Tag, time, state.Motion?.GetLength(this, controller) ?? 0f, state.Speed, state.Motion?.Loop ?? false);

    /// <summary>This animator's copy of the first hook of that type on any state.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (var list in behaviours.Values)
            foreach (var b in list)
                if (b is T t) return t;
        return null;
    }

    public Transform? GetBoneTransform(HumanBone bone)
    {
        if (!bound) Bind();
        var name = (uint)bone < (uint)HumanBoneNames.Length ? HumanBoneNames[(int)bone] ?? bone.ToString() : bone.ToString();
        return boneIndex.TryGetValue(name, out var i) && !bones[i].IsDestroyed ? bones[i] : null;
    }

    // The bones' names by value, looked up without making a string each time.
    static readonly string?[] HumanBoneNames = NamesByValue();

    static string?[] NamesByValue()
    {
        var values = Enum.GetValues<HumanBone>();
        var names = new string?[values.Length == 0 ? 0 : Math.Max(0, values.Max(v => (int)v)) + 1];
        foreach (var v in values) if ((int)v >= 0) names[(int)v] = v.ToString();
        return names;
    }

    // ----- IK goals (set them in the IK pass; weights return to 0 after each update) -----

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => ikGoals[(int)goal].Position = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => ikGoals[(int)goal].Rotation = rotation;
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => ikGoals[(int)goal].PositionWeight = MathX.Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => ikGoals[(int)goal].RotationWeight = MathX.Clamp01(weight);

    public void SetLookAtPosition(Vector3 target) => lookTarget = target;

    /// <summary>
    /// How much the body turns to look at the target: overall weight, the share of the spine and chest,
    /// of the head, and how much the turn is held back (0: any angle, 1: none; 0.5 allows 90 degrees).
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float clampWeight = 0.5f)
    {
        lookWeight = MathX.Clamp01(weight);
        lookBodyWeight = MathX.Clamp01(bodyWeight);
        lookHeadWeight = MathX.Clamp01(headWeight);
        lookClamp = MathX.Clamp01(clampWeight);
    }

    // ----- binding -----

    /// <summary>Finds the bones again and starts every layer at its default state (parameters of the same name keep their values).</summary>
    public void Bind()
    {
        bound = true;
        posed = false;
        var old = parameters.ToDictionary(p => p.Key, p => p.Value);
        parameters.Clear();
        Array.Clear(referencedNames);
        Array.Clear(referencedParameters);
        referencedCount = 0;
        layers.Clear();
        behaviours.Clear();
        reportedUnknown.Clear();
        BindBones();
        if (controller == null) return;
        var definition = controller.Definition;
        foreach (var p in definition.Parameters)
        {
            var keep = old.TryGetValue(p.Name, out var o) && o.Type == p.Type && p.Type != AnimatorParameterType.Trigger;
            parameters[p.Name] = new Parameter(p.Type, keep ? o!.Value : p.DefaultValue);
        }
        foreach (var layer in definition.Layers)
        {
            foreach (var state in layer.States)
                if (state.Behaviours.Count > 0) behaviours[state] = state.Behaviours.Select(b => b.CloneForAnimator()).ToArray();
            var playback = new AnimatorLayerPlayback(layer, new Pose(boneIndex));
            layers.Add(playback);
        }
        var animated = new HashSet<int>();
        foreach (var clip in definition.Clips)
        {
            var resolved = controller.Resolve(clip);
            foreach (var bone in resolved.Bones.Concat(clip.Bones))
                if (boneIndex.TryGetValue(bone, out var i)) animated.Add(i);
            // Each layer's pose finds the clip's bones now, and the clip works out its samples, while the body is
            // made, not in the middle of a fight.
            foreach (var layer in layers) layer.Pose.BonesOf(resolved);
            resolved.PrepareSamples();
        }
        // Bones the IK pass may turn are posed afresh every update, so its corrections never pile up.
        if (definition.Layers.Any(l => l.IKPass))
            foreach (var bone in Enum.GetNames<HumanBone>())
                if (boneIndex.TryGetValue(bone, out var i)) animated.Add(i);
        animatedBones = animated.Order().ToArray();
    }

    void BindBones()
    {
        // Put back the rest pose of the old binding before taking a new one.
        foreach (var i in animatedBones)
            if (i < bones.Length && !bones[i].IsDestroyed) bones[i].SetLocalPositionAndRotation(restPositions[i], restRotations[i]);
        boneIndex.Clear();
        var list = new List<Transform>();
        void Walk(Transform t)
        {
            foreach (var child in t.Children)
            {
                if (boneIndex.TryAdd(child.GameObject.Name, list.Count)) list.Add(child);
                Walk(child);
            }
        }
        Walk(Transform);
        bones = list.ToArray();
        boneNames = list.Select(b => b.GameObject.Name).ToArray();
        restPositions = list.Select(b => b.LocalPosition).ToArray();
        restRotations = list.Select(b => b.LocalRotation).ToArray();
        animatedBones = [];
    }

    // ----- the update -----

    /// <summary>
    /// One frame: states, transitions, hooks and root motion always; the pose sampled and put on the bones
    /// (with its IK) only when <paramref name="pose"/> is set — a far body keeps its last pose between.
    /// </summary>
    internal void Advance(float deltaTime, bool pose = true)
    {
        if (!bound) Bind();
        if (controller == null || layers.Count == 0) return;
        var dt = deltaTime * Speed;
        // A body that has never been posed is posed now, whatever its distance.
        pose |= !posed;
        for (var i = 0; i < layers.Count; i++) UpdateLayer(i, dt, pose);
        if (pose) ApplyPose();
        posed = true;
        MoveByRootMotion(deltaTime);
        if (pose) RunIk();
    }

    bool posed;

    void UpdateLayer(int index, float dt, bool pose)
    {
        var layer = layers[index];
        if (layer.Current == null && layer.Pending == null && layer.Definition.DefaultState != null)
            Enter(layer, index, layer.Definition.DefaultState, 0f, 0f, asNext: false);
        if (layer.Pending is { } request)
        {
            layer.Pending = null;
            StartTransition(layer, index, request.State, request.Duration, request.NormalizedTime);
        }
        else if (!layer.InTransition)
        {
            var t = ChooseTransition(layer);
            if (t != null) StartTransition(layer, index, t.Destination, t.Duration, 0f);
        }

        if (layer.Current != null) layer.CurrentTime += dt / LengthOf(layer.Current) * SpeedOf(layer.Current);
        if (layer.Next != null)
        {
            layer.NextTime += dt / LengthOf(layer.Next) * SpeedOf(layer.Next);
            layer.FadeElapsed += MathF.Abs(dt);
            if (layer.FadeElapsed >= layer.FadeDuration) CompleteTransition(layer, index);
        }
        if (layer.Current != null) Hook(layer.Current, index, layer.CurrentTime, HookStep.Update);
        if (layer.Next != null) Hook(layer.Next, index, layer.NextTime, HookStep.Update);
        if (pose) SampleLayer(layer);
    }

    AnimatorTransition? ChooseTransition(AnimatorLayerPlayback layer)
    {
        foreach (var t in layer.Definition.AnyStateTransitions)
            if ((t.CanTransitionToSelf || t.Destination != layer.Current) && Holds(t, layer.CurrentTime)) return Consume(t);
        if (layer.Current == null) return null;
        foreach (var t in layer.Current.Transitions)
            if (Holds(t, layer.CurrentTime)) return Consume(t);
        return null;
    }

    bool Holds(AnimatorTransition t, float normalizedTime)
    {
        if (t.HasExitTime && normalizedTime < t.ExitTime) return false;
        if (!t.HasExitTime && t.Conditions.Count == 0) return false;
        foreach (var c in t.Conditions)
        {
            if (!Lookup(c.Parameter, out var p)) return false;
            var ok = c.Mode switch
            {
                ConditionMode.If => p.Value != 0f,
                ConditionMode.IfNot => p.Value == 0f,
                ConditionMode.Greater => p.Value > c.Threshold,
                ConditionMode.Less => p.Value < c.Threshold,
                ConditionMode.Equals => MathF.Abs(p.Value - c.Threshold) < 1e-4f,
                ConditionMode.NotEqual => MathF.Abs(p.Value - c.Threshold) >= 1e-4f,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    AnimatorTransition Consume(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (Lookup(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger) p.Value = 0f;
        return t;
    }

    void StartTransition(AnimatorLayerPlayback layer, int index, AnimatorState target, float duration, float normalizedTime)
    {
        // A fade that is interrupted ends its source now; what it was fading to becomes the source.
        if (layer.Next != null)
        {
            Exit(layer, index, layer.Current!, layer.CurrentTime);
            layer.Current = layer.Next;
            layer.CurrentTime = layer.NextTime;
            layer.Next = null;
        }
        if (duration <= 0f || layer.Current == null)
        {
            if (layer.Current != null) Exit(layer, index, layer.Current, layer.CurrentTime);
            Enter(layer, index, target, normalizedTime, 0f, asNext: false);
            return;
        }
        Enter(layer, index, target, normalizedTime, duration, asNext: true);
    }

    void CompleteTransition(AnimatorLayerPlayback layer, int index)
    {
        Exit(layer, index, layer.Current!, layer.CurrentTime);
        layer.Current = layer.Next;
        layer.CurrentTime = layer.NextTime;
        layer.Next = null;
        layer.FadeElapsed = layer.FadeDuration = 0f;
    }

    void Enter(AnimatorLayerPlayback layer, int index, AnimatorState state, float normalizedTime, float duration, bool asNext)
    {
        if (asNext)
        {
            layer.Next = state;
            layer.NextTime = normalizedTime;
            layer.FadeElapsed = 0f;
            layer.FadeDuration = duration;
        }
        else
        {
            layer.Current = state;
            layer.CurrentTime = normalizedTime;
            layer.Next = null;
            layer.FadeElapsed = layer.FadeDuration = 0f;
        }
        Hook(state, index, normalizedTime, HookStep.Enter);
    }

    void Exit(AnimatorLayerPlayback layer, int index, AnimatorState state, float time) => Hook(state, index, time, HookStep.Exit);

    enum HookStep { Enter, Update, Exit }

    void Hook(AnimatorState state, int layer, float time, HookStep step)
    {
        if (!behaviours.TryGetValue(state, out var list)) return;
        var info = Info(state, time);
        foreach (var b in list)
        {
            try
            {
                switch (step)
                {
                    case HookStep.Enter: b.OnStateEnter(this, info, layer); break;
                    case HookStep.Update: b.OnStateUpdate(this, info, layer); break;
                    default: b.OnStateExit(this, info, layer); break;
                }
            }
            catch (Exception e) { Log.Error(GameObject.Name + ": state hook " + b.GetType().Name + " on " + state.Name + " failed: " + e); }
        }
    }

    float LengthOf(AnimatorState state) => MathF.Max(1e-4f, state.Motion?.GetLength(this, controller!) ?? 1f);

    float SpeedOf(AnimatorState state) => state.Speed * (state.SpeedParameter == null ? 1f : GetFloat(state.SpeedParameter));

    void SampleLayer(AnimatorLayerPlayback layer)
    {
        var pose = layer.Pose;
        pose.Clear();
        var blend = layer.InTransition ? layer.Blend : 0f;
        if (layer.Current != null) Sample(layer.Current, layer.CurrentTime, pose, 1f - blend);
        if (layer.Next != null) Sample(layer.Next, layer.NextTime, pose, blend);
    }

    void Sample(AnimatorState state, float normalizedTime, Pose pose, float weight)
    {
        if (state.Motion == null || weight <= 0f) { pose.BeginSample(weight); return; }
        var phase = state.Motion.Loop ? normalizedTime - MathF.Floor(normalizedTime) : MathX.Clamp01(normalizedTime);
        state.Motion.Sample(phase, pose, weight, this, controller!);
    }

    void ApplyPose()
    {
        var basePose = layers[0].Pose;
        foreach (var i in animatedBones)
        {
            var bone = bones[i];
            if (bone.IsDestroyed) continue;
            var rotation = basePose.Rotation(i);
            var offset = basePose.Offset(i);
            for (var l = 1; l < layers.Count; l++)
            {
                var layer = layers[l];
                if (layer.Weight <= 0f || layer.Pose.IsEmpty) continue;
                var masked = layer.Definition.Mask is { } mask ? mask.Contains(boneNames[i]) : layer.Pose.Touched(i);
                if (!masked) continue;
                rotation = Quaternion.Slerp(rotation, layer.Pose.Rotation(i), layer.Weight);
                offset = Vector3.Lerp(offset, layer.Pose.Offset(i), layer.Weight);
            }
            bone.SetLocalPositionAndRotation(restPositions[i] + offset, restRotations[i] * rotation);
        }
    }

    // The object's root-motion handler, looked up again only when its components change.
    IAnimatorMoveHandler? moveHandler;
    int moveHandlerVersion = -1;

    void MoveByRootMotion(float deltaTime)
    {
        var pose = layers[0].Pose;
        var scale = deltaTime * Speed;
        var velocity = Transform.TransformDirection(pose.RootVelocity);
        Velocity = velocity * Speed;
        AngularSpeed = pose.RootTurnSpeed * Speed;
        DeltaPosition = velocity * scale;
        DeltaRotation = MathX.Euler(0f, pose.RootTurnSpeed * scale, 0f);
        if (moveHandlerVersion != GameObject.ComponentsVersion)
        {
            moveHandler = GameObject.GetComponent<IAnimatorMoveHandler>();
            moveHandlerVersion = GameObject.ComponentsVersion;
        }
        var handler = moveHandler;
        if (handler is Component { IsActiveAndEnabled: true, IsDestroyed: false })
        {
            try { handler.OnAnimatorMove(); }
            catch (Exception e) { Log.Error(GameObject.Name + ": OnAnimatorMove failed: " + e); }
        }
        else if (ApplyRootMotion)
        {
            Transform.SetPositionAndRotation(RootPosition, RootRotation);
        }
    }

    void RunIk()
    {
        var any = false;
        for (var l = 0; l < layers.Count; l++)
        {
            if (!layers[l].Definition.IKPass) continue;
            any = true;
            Engine.Instance.RunAnimatorIK(GameObject, l);
        }
        if (!any) return;
        SolveLook();
        SolveHand(AvatarIKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        SolveHand(AvatarIKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
        SolveHand(AvatarIKGoal.LeftFoot, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot);
        SolveHand(AvatarIKGoal.RightFoot, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);
        for (var g = 0; g < ikGoals.Length; g++) ikGoals[g].PositionWeight = ikGoals[g].RotationWeight = 0f;
        lookWeight = 0f;
    }

    void SolveLook()
    {
        if (lookWeight <= 0f) return;
        var maxAngle = 180f * (1f - lookClamp);
        foreach (var (bone, share) in new[] { (HumanBone.Spine, lookBodyWeight * 0.3f), (HumanBone.Chest, lookBodyWeight * 0.4f), (HumanBone.Head, lookHeadWeight) })
        {
            if (share <= 0f || GetBoneTransform(bone) is not { } t) continue;
            var toTarget = lookTarget - t.Position;
            if (toTarget.LengthSquared() < 1e-8f) continue;
            var turn = MathX.FromToRotation(t.Forward, toTarget);
            var angle = MathX.Angle(Quaternion.Identity, turn);
            if (angle > maxAngle && angle > 0f) turn = Quaternion.Slerp(Quaternion.Identity, turn, maxAngle / angle);
            t.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, lookWeight * share) * t.Rotation;
        }
    }

    void SolveHand(AvatarIKGoal goal, HumanBone upperBone, HumanBone lowerBone, HumanBone endBone)
    {
        var g = ikGoals[(int)goal];
        if (g.PositionWeight <= 0f && g.RotationWeight <= 0f) return;
        var upper = GetBoneTransform(upperBone);
        var lower = GetBoneTransform(lowerBone);
        var end = GetBoneTransform(endBone);
        if (upper == null || lower == null || end == null) return;
        TwoBoneIk.Solve(upper, lower, end, g.Position, g.PositionWeight, Transform.Forward);
        if (g.RotationWeight > 0f) end.Rotation = Quaternion.Slerp(end.Rotation, g.Rotation, g.RotationWeight);
    }
}
