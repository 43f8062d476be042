/*
 * Runs each layer of a controller as a state machine, blends the clips of its states into a pose,
 * and writes the combined pose to transforms and animated floats; a separate pass then bends limbs
 * and turns chest and head towards goals. In Evaluate, Advance moves a layer's time and fires
 * transitions, AddState fills its pose, the higher layers are laid over layer 0 and Write sends
 * out the result. In the IK pass, ResetIkGoals comes first, then the goal setters, then SolveIk.
 * Set-up is lazy: EnsureSetUp builds the runtime arrays from the controller's definition, while
 * Bind and BindBones look up transforms later, on first need. The definition's TreeWeights array
 * is a shared scratch buffer, so its contents must be used before the next call of TreeWeights or
 * StateLength.
 */
using System.Numerics;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;

namespace Palmstorm.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object's hierarchy: each frame, after tweens, the
/// animation system advances its layers on scaled time (or real time with <see cref="UnscaledTime"/>) and
/// writes the local values of the bound transforms; then IK handlers on this object set goals that are
/// solved on the avatar's bones. A disabled animator writes nothing. Paths are bound on the first
/// evaluation, and the pose found then is the rest pose: values that the base layer's current state does
/// not animate return to it. Call <see cref="Rebind"/> after changing the hierarchy. <see cref="Play(int, int, float)"/>
/// and the cross-fades change the state at once (state info shows it); the pose follows at the next evaluation.
/// Disabling keeps the states and parameters; enabling again continues from them.
/// </summary>
public sealed class Animator : Component, IPrewarmed
{
    private const int GoalCount = 4;

    private readonly float[] goalPositionWeight = new float[GoalCount];
    private readonly float[] goalRotationWeight = new float[GoalCount];
    private readonly Vector3[] goalPosition = new Vector3[GoalCount];
    private readonly Quaternion[] goalRotation = new Quaternion[GoalCount];
    /// <summary>
    /// Indexed by HumanBodyBones and filled by BindBones. An entry is null when the avatar does not
    /// map that bone or its path was not found, so readers must check.
    /// </summary>
    private readonly Transform?[] bones = new Transform?[(int)HumanBodyBones.LastBone];
    private AnimatorController? controller;
    private HumanAvatar? avatar;
    private ControllerDefinition? def;
    /// <summary>
    /// The controller that def and the runtime arrays were built for. EnsureSetUp compares it with
    /// the current controller to decide whether they can be reused.
    /// </summary>
    private AnimatorController? setUpFor;
    /// <summary>
    /// One float per parameter, whatever its type: bools and triggers are 0 or 1, integers are
    /// rounded. Indices come from the definition's FindParameter.
    /// </summary>
    private float[] values = [];
    /// <summary>
    /// Empty before set-up, and also when a layer of the controller has no states; code that plays
    /// or evaluates treats an empty array as nothing to do.
    /// </summary>
    private LayerRuntime[] layers = [];
    private float[] layerWeights = [];
    private Transform?[] pathTransforms = [];
    /// <summary>
    /// Scratch list that Write reuses so that a frame allocates nothing for it once it has grown;
    /// it is empty between calls.
    /// </summary>
    private readonly List<Transform> writtenTransforms = [];
    private IAnimatedFloatTarget?[] floatTargets = [];
    private Pose? rest;
    private bool bound;
    /// <summary>
    /// Kept apart from bound because the bones depend on the avatar and the hierarchy but not on
    /// the controller, so a new controller leaves them bound.
    /// </summary>
    private bool bonesBound;
    private HashSet<int>? warnedParameters;
    private float lookWeight;
    private float lookBodyWeight;
    private float lookHeadWeight = 1f;
    private float lookClampWeight = 0.5f;
    private Vector3 lookPosition;
    /// <summary>
    /// The character's forward direction in the head's own space, measured by BindBones. It tells
    /// the look-at solver which way the face points, whatever axes the bone was built with.
    /// </summary>
    private Vector3 headFacing = Vector3.UnitZ;
    private Vector3 chestFacing = Vector3.UnitZ;

    /// <summary>Converts a parameter or state name to the hash the by-hash methods take.</summary>
    public static int StringToHash(string name) => MathUtil.StringToHash(name);

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            // Assigning the same controller again keeps states, parameters and layer weights. A
            // different one clears def, so the next EnsureSetUp starts from the new controller's
            // defaults.
            if (controller == value)
                return;
            controller = value;
            def = null;
            setUpFor = null;
            bound = false;
        }
    }

    /// <summary>Bone map for <see cref="GetBoneTransform"/> and IK; optional for non-humanoid animators.</summary>
    public HumanAvatar? Avatar
    {
        get => avatar;
        set
        {
            avatar = value;
            bonesBound = false;
        }
    }

    /// <summary>Multiplies the playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance on real time, so the animator keeps playing while the game is paused (UI).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>
    /// Reading this sets the controller up if needed. It gives 0 without a controller and also when
    /// one of the layers has no states.
    /// </summary>
    [ContentIgnore]
    public int LayerCount => EnsureSetUp() ? layers.Length : 0;

    [ContentIgnore]
    public bool HasController => controller != null;

    protected internal sealed override void OnEnable() => Runtime.Animation.Register(this);

    protected internal sealed override void OnDisable() => Runtime.Animation.Unregister(this);

    /// <summary>
    /// Removing an animator that OnDisable has already removed does nothing, so the two may both
    /// run.
    /// </summary>
    protected internal sealed override void OnDestroy() => Runtime.Animation.Unregister(this);

    // ---- parameters ----

    public void SetFloat(string name, float value) => SetValue(MathUtil.StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetValue(id, value, null);

    public float GetFloat(string name) => GetValue(MathUtil.StringToHash(name), name);

    public float GetFloat(int id) => GetValue(id, null);

    public void SetInteger(string name, int value) => SetValue(MathUtil.StringToHash(name), value, name);

    public void SetInteger(int id, int value) => SetValue(id, value, null);

    /// <summary>
    /// The cast drops a fraction, but an Int parameter was already rounded when it was set. Only a
    /// parameter of another type can lose something here: a Float of 2.7 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)GetValue(MathUtil.StringToHash(name), name);

    public int GetInteger(int id) => (int)GetValue(id, null);

    public void SetBool(string name, bool value) => SetValue(MathUtil.StringToHash(name), value ? 1f : 0f, name);

    public void SetBool(int id, bool value) => SetValue(id, value ? 1f : 0f, null);

    /// <summary>
    /// Any value other than 0 counts as true, so this also tells whether a trigger is still waiting
    /// to be consumed.
    /// </summary>
    public bool GetBool(string name) => GetValue(MathUtil.StringToHash(name), name) != 0f;

    public bool GetBool(int id) => GetValue(id, null) != 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires.</summary>
    public void SetTrigger(string name) => SetValue(MathUtil.StringToHash(name), 1f, name);

    public void SetTrigger(int id) => SetValue(id, 1f, null);

    public void ResetTrigger(string name) => SetValue(MathUtil.StringToHash(name), 0f, name);

    public void ResetTrigger(int id) => SetValue(id, 0f, null);

    // ---- states ----

    /// <summary>
    /// Switches to a state (by short-name or full-path hash) with no blend. Layer -1 takes the first layer
    /// that has the state. The default time restarts a different state and keeps the time of the same one.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateNameHash, ref layer, out var state))
            return;
        var l = layers[layer];
        // With the default time, a state that is already playing at 0.6 stays at 0.6, while
        // another state, or any state during a fade, starts at 0. SwitchTo also ends a running
        // fade.
        var time = float.IsNegativeInfinity(normalizedTime) ? (l.Current == state && !l.InTransition ? l.Time : 0f) : normalizedTime;
        SwitchTo(l, state, time);
    }

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(MathUtil.StringToHash(stateName), layer, normalizedTime);

    /// <summary>Cross-fades to a state over a fraction of the current state's length (0: switch at once).</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(MathUtil.StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset);

    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!FindState(stateNameHash, ref layer, out var state))
            return;
        var l = layers[layer];
        // The fraction is taken of the state being left, before StartFade changes Current: 0.25 of
        // a 2 second state gives a 0.5 second fade. The state's own Speed is not part of that
        // length.
        StartFade(l, state, normalizedTransitionDuration * StateLength(def!.Layers[layer].States[l.Current]), normalizedTimeOffset);
    }

    /// <summary>Cross-fades to a state over a duration in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFadeInFixedTime(MathUtil.StringToHash(stateName), fixedTransitionDuration, layer, normalizedTimeOffset);

    public void CrossFadeInFixedTime(int stateNameHash, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!FindState(stateNameHash, ref layer, out var state))
            return;
        StartFade(layers[layer], state, fixedTransitionDuration, normalizedTimeOffset);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!ValidLayer(layerIndex))
            return default;
        // During a fade, Current is still the state being left; Advance replaces it when the fade
        // ends. After a fade has been interrupted, it is the state that fade was heading for.
        var l = layers[layerIndex];
        return StateInfo(def!.Layers[layerIndex].States[l.Current], l.Time);
    }

    /// <summary>The state being faded to, or a default info when the layer is not in transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!ValidLayer(layerIndex) || !layers[layerIndex].InTransition)
            return default;
        var l = layers[layerIndex];
        return StateInfo(def!.Layers[layerIndex].States[l.Next], l.NextTime);
    }

    public bool IsInTransition(int layerIndex) => ValidLayer(layerIndex) && layers[layerIndex].InTransition;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        if (!IsInTransition(layerIndex))
            return default;
        var l = layers[layerIndex];
        // The same figure that Evaluate uses as the destination's weight: 0.1 seconds into a 0.4
        // second fade gives 0.25.
        var progress = l.FadeDuration > 0f ? MathUtil.Clamp01(l.FadeElapsed / l.FadeDuration) : 1f;
        return new AnimatorTransitionInfo(def!.Layers[layerIndex].States[l.Next].ShortNameHash, progress, l.FadeDuration);
    }

    /// <summary>Fills results with the clips of the layer's current state and their weights.</summary>
    public void GetCurrentAnimatorClipInfo(int layerIndex, List<AnimatorClipInfo> results)
    {
        // Cleared before the layer check, so a bad index leaves an empty list rather than the
        // results of an earlier call.
        results.Clear();
        if (!ValidLayer(layerIndex))
            return;
        var state = def!.Layers[layerIndex].States[layers[layerIndex].Current];
        if (state.Clip >= 0)
        {
            results.Add(new AnimatorClipInfo(def.Clips[state.Clip].Clip, 1f));
            return;
        }
        if (state.IsTree)
        {
            // The weights are worked out again from the current parameter value, so a parameter
            // set since the last evaluation already shows. Clips of weight 0 are left out.
            TreeWeights(state);
            for (var i = 0; i < state.TreeClips.Length; i++)
            {
                if (def.TreeWeights[i] > 0f)
                    results.Add(new AnimatorClipInfo(def.Clips[state.TreeClips[i]].Clip, def.TreeWeights[i]));
            }
        }
    }

    /// <summary>This animator's weight of a layer above the base (starts at the controller's value; layer 0 stays 1).</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        // Layer 0 is refused because Evaluate uses its pose as the base of the blend and does not
        // read a weight for it.
        if (ValidLayer(layerIndex) && layerIndex > 0)
            layerWeights[layerIndex] = MathUtil.Clamp01(weight);
    }

    public float GetLayerWeight(int layerIndex) => ValidLayer(layerIndex) ? layerWeights[layerIndex] : 0f;

    public string GetLayerName(int layerIndex) => ValidLayer(layerIndex) ? def!.Layers[layerIndex].Name : string.Empty;

    /// <summary>Index of the layer with that name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        if (!EnsureSetUp())
            return -1;
        for (var i = 0; i < def!.Layers.Length; i++)
        {
            if (def.Layers[i].Name == layerName)
                return i;
        }
        return -1;
    }

    public bool HasState(int layerIndex, int stateHash)
    {
        // Unlike Play and the cross-fades, a missing state or layer is answered without a warning,
        // so this suits testing before playing.
        if (!ValidLayer(layerIndex))
            return false;
        foreach (var s in def!.Layers[layerIndex].States)
        {
            if (s.ShortNameHash == stateHash || s.FullPathHash == stateHash)
                return true;
        }
        return false;
    }

    /// <summary>Binds the clip paths and avatar bones again and takes the current pose as the rest pose.</summary>
    public void Rebind()
    {
        // Only the flags are cleared here. The lookups happen at the next evaluation or bone
        // access, so hierarchy changes made until then are included, and the rest pose is whatever
        // the transforms hold at that moment. States and parameters carry on.
        bound = false;
        bonesBound = false;
    }

    // ---- humanoid and IK ----

    /// <summary>The transform of a humanoid bone through <see cref="Avatar"/>, or null.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        // The unsigned cast turns a negative value into a huge one, so one comparison rejects both
        // ends of the range.
        if ((uint)bone >= (uint)HumanBodyBones.LastBone)
            return null;
        BindBones();
        return bones[(int)bone];
    }

    /// <summary>Look-at weights for this frame's IK pass: overall, body (chest), head, eyes (unused), clamp (0 free, 1 locked).</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        _ = eyesWeight; // the stick figures have no eyes to turn
        lookWeight = MathUtil.Clamp01(weight);
        lookBodyWeight = MathUtil.Clamp01(bodyWeight);
        lookHeadWeight = MathUtil.Clamp01(headWeight);
        lookClampWeight = MathUtil.Clamp01(clampWeight);
    }

    /// <summary>
    /// Kept from frame to frame, since ResetIkGoals clears only the weights. Without a new look-at
    /// weight in the current IK pass it has no effect.
    /// </summary>
    public void SetLookAtPosition(Vector3 lookAtPosition) => lookPosition = lookAtPosition;

    public void SetIKPositionWeight(AvatarIKGoal goal, float value)
    {
        if ((uint)goal < GoalCount)
            goalPositionWeight[(int)goal] = MathUtil.Clamp01(value);
    }

    public void SetIKRotationWeight(AvatarIKGoal goal, float value)
    {
        if ((uint)goal < GoalCount)
            goalRotationWeight[(int)goal] = MathUtil.Clamp01(value);
    }

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position)
    {
        if ((uint)goal < GoalCount)
            goalPosition[(int)goal] = position;
    }

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation)
    {
        // Stored as given; SolveLimb normalizes it when it is used.
        if ((uint)goal < GoalCount)
            goalRotation[(int)goal] = rotation;
    }

    public float GetIKPositionWeight(AvatarIKGoal goal) => (uint)goal < GoalCount ? goalPositionWeight[(int)goal] : 0f;

    public float GetIKRotationWeight(AvatarIKGoal goal) => (uint)goal < GoalCount ? goalRotationWeight[(int)goal] : 0f;

    public Vector3 GetIKPosition(AvatarIKGoal goal) => (uint)goal < GoalCount ? goalPosition[(int)goal] : Vector3.Zero;

    public Quaternion GetIKRotation(AvatarIKGoal goal) => (uint)goal < GoalCount ? goalRotation[(int)goal] : Quaternion.Identity;

    // ---- evaluation (called by AnimationSystem) ----

    internal void Evaluate(float scaledDelta, float unscaledDelta)
    {
        // The second test covers a controller with an empty layer: it counts as set up, but there
        // is no layer 0 to write from.
        if (!EnsureSetUp() || layers.Length == 0)
            return;
        // Must come before the first Write, because Bind reads the rest pose from the transforms
        // and would otherwise record animated values.
        if (!bound)
            Bind();
        // A negative Speed plays states backwards; fades still move forward because Advance adds
        // the absolute value of this step.
        var dt = (UnscaledTime ? unscaledDelta : scaledDelta) * Speed;
        var d = def!;
        var restPose = rest!;
        for (var i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            var ld = d.Layers[i];
            Advance(l, ld, dt);
            var pose = l.Pose;
            pose.Clear();
            if (l.InTransition)
            {
                // The two sides share a total of 1: a quarter of the way through, the source gets
                // 0.75 and the destination 0.25.
                var w = l.FadeDuration > 0f ? MathUtil.Clamp01(l.FadeElapsed / l.FadeDuration) : 1f;
                // After an interrupted fade the source is a frozen pose, because what was on
                // screen was a mix that no single state could reproduce.
                if (l.FromSnapshot)
                    pose.AddPose(l.Snapshot, 1f - w);
                else
                    AddState(pose, ld.States[l.Current], l.Time, 1f - w);
                AddState(pose, ld.States[l.Next], l.NextTime, w);
            }
            else
            {
                AddState(pose, ld.States[l.Current], l.Time, 1f);
            }
            pose.Complete(restPose);
            // The base layer writes every channel of the controller; IK on top of it then never accumulates.
            if (i == 0)
                pose.FillUntouched(restPose);
            // From now on StartFade may take a snapshot of this pose if a fade is interrupted.
            l.HasPose = true;
        }

        // This is layer 0's own Pose object, not a copy. The overrides below change it in place,
        // and the next evaluation clears it before filling it again.
        var final = layers[0].Pose;
        for (var i = 1; i < layers.Length; i++)
        {
            // Layers are applied in index order, so a higher one lies over the lower ones. A layer
            // at weight 0 is skipped only here: its states were still advanced above, so it is at
            // the right time when faded in.
            var w = layerWeights[i];
            if (w > 0f)
                final.Override(layers[i].Pose, MathUtil.Clamp01(w), restPose, d, d.Layers[i].PathMask);
        }
        Write(final, d);
    }

    internal void ResetIkGoals()
    {
        // Goal positions and rotations are left alone because they count only through their
        // weights. A handler therefore has to set its weights in every IK pass for a goal to stay
        // in force.
        Array.Clear(goalPositionWeight);
        Array.Clear(goalRotationWeight);
        lookWeight = 0f;
    }

    internal void SolveIk()
    {
        BindBones();
        if (lookWeight > 0f)
        {
            // Turns the clamp weight into a limit in degrees: 0 allows 180, the default 0.5 allows
            // 90 and 1 allows none.
            var maxAngle = (1f - lookClampWeight) * 180f;
            // The chest turns before the head, because turning it also moves a head that hangs
            // below it; the head is then aimed from where it ended up. The chest takes at most 0.4
            // of the look weight, so a body weight of 0.5 at full look weight gives 0.2.
            var chest = bones[(int)HumanBodyBones.Chest];
            if (chest != null && lookBodyWeight > 0f)
                InverseKinematics.TurnTowards(chest, chestFacing, lookPosition, lookWeight * lookBodyWeight * 0.4f, maxAngle);
            var head = bones[(int)HumanBodyBones.Head];
            if (head != null && lookHeadWeight > 0f)
                InverseKinematics.TurnTowards(head, headFacing, lookPosition, lookWeight * lookHeadWeight, maxAngle);
        }
        // Arms get the character's backward direction as their fallback bend and legs the forward
        // one, matching how elbows and knees fold.
        var back = -Transform.Forward;
        SolveLimb(AvatarIKGoal.LeftHand, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand, back);
        SolveLimb(AvatarIKGoal.RightHand, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand, back);
        SolveLimb(AvatarIKGoal.LeftFoot, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, -back);
        SolveLimb(AvatarIKGoal.RightFoot, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot, -back);
    }

    private void SolveLimb(AvatarIKGoal goal, HumanBodyBones upper, HumanBodyBones lower, HumanBodyBones end, Vector3 fallbackBend)
    {
        var g = (int)goal;
        var pw = goalPositionWeight[g];
        var rw = goalRotationWeight[g];
        if (pw <= 0f && rw <= 0f)
            return;
        var u = bones[(int)upper];
        var m = bones[(int)lower];
        var e = bones[(int)end];
        // A limb with any of its three bones missing is left as animated, even if only a rotation
        // was asked for.
        if (u == null || m == null || e == null)
            return;
        // The target lies between the animated position and the goal, so a weight of 0.5 reaches
        // for the point halfway. Rotation is handled after this because moving the upper bones
        // also turns the end bone below them.
        if (pw > 0f)
            InverseKinematics.SolveTwoBone(u, m, e, Vector3.Lerp(e.Position, goalPosition[g], pw), fallbackBend);
        if (rw > 0f)
            e.Rotation = Quaternion.Slerp(e.Rotation, Quaternion.Normalize(goalRotation[g]), rw);
    }

    // ---- internals ----

    /// <summary>Sets the controller's layers and parameters up now (as the first evaluation would), so an animator
    /// made inactive and first shown in a fight allocates nothing then. Binding waits for that evaluation: it takes
    /// the pose of that moment as the rest pose.</summary>
    public void Prewarm() => EnsureSetUp();

    private bool EnsureSetUp()
    {
        if (controller == null)
            return false;
        // The usual path on later calls: nothing is rebuilt while the controller is the same, so
        // the many methods that begin with this check stay cheap.
        if (def != null && setUpFor == controller)
            return true;
        def = controller.GetDefinition(Log);
        setUpFor = controller;
        // Cloned so that setting a parameter on this animator does not change the defaults held by
        // the definition.
        values = (float[])def.ParameterDefaults.Clone();
        layers = new LayerRuntime[def.Layers.Length];
        layerWeights = new float[def.Layers.Length];
        for (var i = 0; i < layers.Length; i++)
        {
            var ld = def.Layers[i];
            // Hold makes the first evaluation show the default state at its start time instead of
            // one frame into it.
            layers[i] = new LayerRuntime(def) { Current = ld.DefaultState, Hold = true };
            layerWeights[i] = ld.Weight;
            if (ld.States.Length == 0)
            {
                Log.Warning($"animator on '{Name}': layer '{ld.Name}' has no states; the animator does nothing");
                // One empty layer switches off all of them, since each layer needs a current state
                // to index. The method still returns true, so parameters can be set and read.
                layers = [];
                break;
            }
        }
        // Sized with the set-up (an animator's prewarm), filled at the first evaluation.
        pathTransforms = new Transform?[def.Paths.Length];
        floatTargets = new IAnimatedFloatTarget?[def.FloatPath.Length];
        rest = new Pose(def);
        bound = false;
        return true;
    }

    private void Bind()
    {
        // Works in a fixed order: path transforms first, then float targets, which are searched on
        // those transforms, then the rest pose, which reads both.
        var d = def!;
        if (pathTransforms.Length != d.Paths.Length)
            pathTransforms = new Transform?[d.Paths.Length];
        for (var i = 0; i < d.Paths.Length; i++)
        {
            var path = d.Paths[i];
            // An empty path means this object itself. A path that finds nothing stays null: its
            // channels get neutral rest values below, and Write passes over them.
            pathTransforms[i] = path.Length == 0 ? Transform : Transform.Find(path);
        }
        if (floatTargets.Length != d.FloatPath.Length)
            floatTargets = new IAnimatedFloatTarget?[d.FloatPath.Length];
        for (var i = 0; i < floatTargets.Length; i++)
        {
            floatTargets[i] = null;
            var t = pathTransforms[d.FloatPath[i]];
            if (t == null)
                continue;
            var go = t.GameObject;
            for (var c = 0; c < go.ComponentCount; c++)
            {
                // The first component, in component order, that accepts the property is bound;
                // later ones on the same object are not asked.
                if (go.GetComponentAt(c) is IAnimatedFloatTarget target && target.HasAnimatedFloat(d.FloatProperty[i]))
                {
                    floatTargets[i] = target;
                    break;
                }
            }
            if (floatTargets[i] == null)
                Log.Warning($"animator on '{Name}': nothing on '{d.Paths[d.FloatPath[i]]}' animates '{d.FloatPropertyName[i]}'");
        }
        rest ??= new Pose(d);
        // Unbound channels fall back to values that change nothing: zero position, identity
        // rotation, scale one and, for floats, 0.
        for (var i = 0; i < d.PositionPath.Length; i++)
            rest.Position[i] = pathTransforms[d.PositionPath[i]]?.LocalPosition ?? Vector3.Zero;
        for (var i = 0; i < d.RotationPath.Length; i++)
            rest.Rotation[i] = pathTransforms[d.RotationPath[i]]?.LocalRotation ?? Quaternion.Identity;
        for (var i = 0; i < d.ScalePath.Length; i++)
            rest.Scale[i] = pathTransforms[d.ScalePath[i]]?.LocalScale ?? Vector3.One;
        for (var i = 0; i < d.FloatPath.Length; i++)
            rest.Float[i] = floatTargets[i]?.GetAnimatedFloat(d.FloatProperty[i]) ?? 0f;
        bound = true;
    }

    private void BindBones()
    {
        if (bonesBound)
            return;
        // Clears bones left from an earlier avatar or hierarchy, which the new map may not
        // mention.
        Array.Clear(bones);
        if (avatar != null)
        {
            foreach (var b in avatar.Bones)
            {
                // Entries with a bone out of range or without a path are skipped. If two entries
                // name the same bone, the later one wins.
                if ((uint)b.Bone >= (uint)HumanBodyBones.LastBone || b.Path == null)
                    continue;
                var t = b.Path.Length == 0 ? Transform : Transform.Find(b.Path);
                if (t == null)
                    Log.Warning($"animator on '{Name}': bone {b.Bone} path '{b.Path}' is not found");
                bones[(int)b.Bone] = t;
            }
        }
        // Which axis of the head and chest faces the character's forward, taken from the pose at binding.
        var forward = Transform.Forward;
        var h = bones[(int)HumanBodyBones.Head];
        // The inverse rotation carries the forward direction into the bone's space, so the bone's
        // current rotation can later carry it back out to show where the face points. With an
        // unrotated head the result is simply forward. The pose measured is the one present at the
        // first GetBoneTransform or SolveIk call after the flag was cleared.
        headFacing = h != null ? Vector3.Transform(forward, Quaternion.Inverse(h.Rotation)) : Vector3.UnitZ;
        var c = bones[(int)HumanBodyBones.Chest];
        chestFacing = c != null ? Vector3.Transform(forward, Quaternion.Inverse(c.Rotation)) : Vector3.UnitZ;
        bonesBound = true;
    }

    // The bones are written first and told after, once each: telling each bone's subtree after each of its values
    // walked a skeleton's lower bones once for every bone above them.
    private void Write(Pose pose, ControllerDefinition d)
    {
        var targets = pathTransforms;
        var written = writtenTransforms;
        written.Clear();
        for (var i = 0; i < pose.Position.Length; i++)
        {
            var t = targets[d.PositionPath[i]];
            // A weight of 0 means that no layer supplied this channel, so the transform keeps its
            // value.
            if (t != null && pose.PositionWeight[i] > 0f)
            {
                t.WriteLocalPositionQuietly(pose.Position[i]);
                written.Add(t);
            }
        }
        for (var i = 0; i < pose.Rotation.Length; i++)
        {
            var t = targets[d.RotationPath[i]];
            if (t != null && pose.RotationWeight[i] > 0f)
            {
                t.WriteLocalRotationQuietly(pose.Rotation[i]);
                written.Add(t);
            }
        }
        for (var i = 0; i < pose.Scale.Length; i++)
        {
            var t = targets[d.ScalePath[i]];
            if (t != null && pose.ScaleWeight[i] > 0f)
            {
                t.WriteLocalScaleQuietly(pose.Scale[i]);
                written.Add(t);
            }
        }
        if (written.Count > 0)
        {
            // A transform with both position and rotation written is in the list twice. All marks
            // of one Write carry the same pass number, which is what makes a repeated mark
            // recognizable.
            var pass = ++Runtime.PosePass;
            for (var i = 0; i < written.Count; i++)
                written[i].MarkPoseWritten(pass);
            written.Clear();
        }
        // Floats go out after the transforms have been marked, so a target that reacts to its new
        // value does so with the bones already written.
        for (var i = 0; i < pose.Float.Length; i++)
        {
            if (pose.FloatWeight[i] > 0f)
                floatTargets[i]?.SetAnimatedFloat(d.FloatProperty[i], pose.Float[i]);
        }
    }

    private void Advance(LayerRuntime l, LayerDefinition ld, float dt)
    {
        // While Hold is set, neither the state nor a fade started after Play moves on, but the
        // transitions below are still tested.
        if (l.Hold)
        {
            // The first evaluation after Play shows exactly the requested time.
            l.Hold = false;
            l.PreviousTime = l.Time;
        }
        else
        {
            l.PreviousTime = l.Time;
            // Time is counted in state lengths, not seconds: at speed 1, a step of 0.1 seconds in
            // a 2 second state adds 0.05. Whole loops stay in the number, and ExitTimeReached
            // relies on that.
            l.Time += dt * NormalizedRate(ld.States[l.Current]);
            if (l.InTransition)
            {
                l.NextPreviousTime = l.NextTime;
                l.NextTime += dt * NormalizedRate(ld.States[l.Next]);
                l.FadeElapsed += MathF.Abs(dt);
                if (l.FadeElapsed >= l.FadeDuration)
                {
                    // The destination keeps the time it gained during the fade. Its previous time
                    // moves along too, so an exit time crossed in this very step is still noticed
                    // below.
                    l.Current = l.Next;
                    l.Time = l.NextTime;
                    l.PreviousTime = l.NextPreviousTime;
                    l.Next = -1;
                    l.FromSnapshot = false;
                }
            }
        }
        // No transition is tested during a fade, so only Play and the cross-fade methods can
        // interrupt one.
        if (l.InTransition)
            return;
        // Any-state transitions win over the current state's own.
        if (TryTransitions(l, ld, ld.AnyState, true))
            return;
        TryTransitions(l, ld, ld.States[l.Current].Transitions, false);
    }

    private bool TryTransitions(LayerRuntime l, LayerDefinition ld, TransitionDefinition[] transitions, bool anyState)
    {
        // Array order is priority: the first transition that passes its tests fires, and the rest
        // are not looked at.
        for (var i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            if (anyState && t.Destination == l.Current && !t.CanTransitionToSelf)
                continue;
            if (!ConditionsHold(t))
                continue;
            if (t.HasExitTime && !ExitTimeReached(l, ld.States[l.Current], t.ExitTime))
                continue;
            // Reached only once the conditions and the exit time both hold, so a trigger set early
            // stays set while it waits for the exit time.
            ConsumeTriggers(t);
            var duration = t.FixedDuration ? t.Duration : t.Duration * StateLength(ld.States[l.Current]);
            StartFade(l, t.Destination, duration, t.Offset, fromTransition: true);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A state that does not loop passes on every step from the exit time onwards. A looping one
    /// passes when a step crosses it: with exit time 0.9, going from 1.85 to 1.95 compares floors 1
    /// and 0 and passes, while the next step to 2.05 compares 1 and 1 and does not. The equality
    /// test catches a held state placed exactly on the exit time, where no step was taken.
    /// </summary>
    private static bool ExitTimeReached(LayerRuntime l, StateDefinition state, float exitTime)
    {
        if (!state.Loop)
            return l.Time >= exitTime;
        // On a looping state the exit time comes round once per loop.
        return MathF.Floor(l.Time - exitTime) > MathF.Floor(l.PreviousTime - exitTime) ||
            (l.Time == exitTime && l.PreviousTime == exitTime);
    }

    private bool ConditionsHold(TransitionDefinition t)
    {
        var conditions = t.Conditions;
        // All conditions must hold. An empty list passes, which lets a transition depend on its
        // exit time alone.
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            var v = values[c.Parameter];
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    private void ConsumeTriggers(TransitionDefinition t)
    {
        var conditions = t.Conditions;
        // Parameters are shared by all layers, and layers advance in index order. A trigger
        // consumed by a lower layer therefore reads as unset when a higher layer tests it in the
        // same evaluation.
        for (var i = 0; i < conditions.Length; i++)
        {
            var p = conditions[i].Parameter;
            if (def!.ParameterTypes[p] == AnimatorControllerParameterType.Trigger)
                values[p] = 0f;
        }
    }

    private void StartFade(LayerRuntime l, int state, float seconds, float offset, bool fromTransition = false)
    {
        if (seconds <= 0f)
        {
            // SwitchTo sets Hold for the next evaluation. A transition that fires inside Advance
            // is already past that check, so leaving it set would show the same time for two
            // frames.
            SwitchTo(l, state, offset);
            // A transition fired during evaluation shows its destination in this very frame.
            if (fromTransition)
                l.Hold = false;
            return;
        }
        if (l.InTransition)
        {
            // Interrupting a fade: start from the pose shown last, frozen.
            l.FromSnapshot = l.HasPose;
            if (l.HasPose)
                l.Snapshot.CopyFrom(l.Pose);
            // The interrupted destination becomes the current state, which keeps the state info
            // meaningful. If nothing has been evaluated yet there is no snapshot, and the new fade
            // blends from this state instead.
            l.Current = l.Next;
            l.Time = l.NextTime;
        }
        l.Next = state;
        l.NextTime = offset;
        // Equal to NextTime so that the jump to the offset does not look like a step that crossed
        // an exit time.
        l.NextPreviousTime = offset;
        l.FadeElapsed = 0f;
        l.FadeDuration = seconds;
    }

    private static void SwitchTo(LayerRuntime l, int state, float normalizedTime)
    {
        // Setting Next to -1 ends any fade, and equal times hide the jump from the exit time test.
        // Hold then makes the next evaluation show exactly this time.
        l.Current = state;
        l.Time = normalizedTime;
        l.PreviousTime = normalizedTime;
        l.Next = -1;
        l.FromSnapshot = false;
        l.Hold = true;
    }

    private void AddState(Pose pose, StateDefinition state, float time, float weight)
    {
        if (weight <= 0f)
            return;
        var d = def!;
        if (state.Clip >= 0)
        {
            var b = d.Clips[state.Clip];
            pose.AddClip(b, CurveSampler.ClipTime(b.Clip, time, state.Loop), weight);
            return;
        }
        if (!state.IsTree)
            return;
        // All clips of a tree are sampled at the same normalized time, so clips of different
        // length, such as a walk and a run, stay in step. Their weights multiply the state's: 0.5
        // of the state and 0.25 in the tree gives 0.125.
        TreeWeights(state);
        for (var i = 0; i < state.TreeClips.Length; i++)
        {
            var w = d.TreeWeights[i];
            if (w > 0f)
            {
                var b = d.Clips[state.TreeClips[i]];
                pose.AddClip(b, CurveSampler.ClipTime(b.Clip, time, state.Loop), weight * w);
            }
        }
    }

    private void TreeWeights(StateDefinition state)
    {
        // Needs at least one threshold, in ascending order. Only the first n entries are cleared
        // and valid, as the buffer is shared between trees. Without a parameter the first clip
        // gets full weight, and a value outside the range gets the nearest end clip.
        var w = def!.TreeWeights;
        var th = state.Thresholds;
        var n = th.Length;
        Array.Clear(w, 0, n);
        var v = state.TreeParameter >= 0 ? values[state.TreeParameter] : th[0];
        if (v <= th[0])
        {
            w[0] = 1f;
            return;
        }
        if (v >= th[n - 1])
        {
            w[n - 1] = 1f;
            return;
        }
        for (var i = 0; i < n - 1; i++)
        {
            if (v >= th[i] && v <= th[i + 1])
            {
                // Splits the weight between the two neighbours of the value: thresholds 0, 2 and 5
                // with value 3 give a span of 3, t of 1/3 and weights 0, 2/3 and 1/3.
                var span = th[i + 1] - th[i];
                var t = span > 0f ? (v - th[i]) / span : 0f;
                w[i] = 1f - t;
                w[i + 1] = t;
                return;
            }
        }
    }

    private float StateLength(StateDefinition state)
    {
        var d = def!;
        if (state.Clip >= 0)
            return d.Clips[state.Clip].Clip.Length;
        if (!state.IsTree)
            return 0f;
        // A tree's length follows its parameter. Half of a 1 second clip at speed 1 and half of a
        // 0.6 second clip at speed 2 gives 0.5 + 0.15 = 0.65 seconds. The sign of a clip's speed
        // is ignored, and a speed of 0 counts as 1 to avoid dividing by zero.
        TreeWeights(state);
        var length = 0f;
        for (var i = 0; i < state.TreeClips.Length; i++)
        {
            var speed = MathF.Abs(state.TreeSpeeds[i]);
            length += d.TreeWeights[i] * d.Clips[state.TreeClips[i]].Clip.Length / (speed > 0f ? speed : 1f);
        }
        return length;
    }

    /// <summary>
    /// State lengths per second; a negative state speed runs backwards. The lower bound keeps a
    /// single pose of length 0 from giving an infinite rate: at speed 1 it advances by 1000 per
    /// second.
    /// </summary>
    private float NormalizedRate(StateDefinition state) => state.Speed / MathF.Max(StateLength(state), 1e-3f);

    private AnimatorStateInfo StateInfo(StateDefinition state, float time) =>
        new(state.ShortNameHash, state.FullPathHash, time, StateLength(state), state.Speed * Speed, state.Loop);

    /// <summary>
    /// Sets the controller up first, so a query works before the first evaluation. The unsigned
    /// comparison also rejects negative indices.
    /// </summary>
    private bool ValidLayer(int layerIndex) => EnsureSetUp() && (uint)layerIndex < (uint)layers.Length;

    private bool FindState(int hash, ref int layer, out int state)
    {
        state = -1;
        if (!EnsureSetUp() || layers.Length == 0)
        {
            Log.Warning($"animator on '{Name}' has no controller to play a state of");
            return false;
        }
        // Any negative layer searches all layers from the base upwards; otherwise the search
        // covers only the given one. The ref argument changes only on success, when it holds the
        // layer found, and callers index with it.
        var from = layer < 0 ? 0 : layer;
        var to = layer < 0 ? layers.Length - 1 : layer;
        if (from >= layers.Length)
        {
            Log.Warning($"animator on '{Name}': no layer {layer}");
            return false;
        }
        for (var li = from; li <= to; li++)
        {
            var states = def!.Layers[li].States;
            for (var s = 0; s < states.Length; s++)
            {
                if (states[s].ShortNameHash == hash || states[s].FullPathHash == hash)
                {
                    layer = li;
                    state = s;
                    return true;
                }
            }
        }
        Log.Warning($"animator on '{Name}': no state with hash {hash}");
        return false;
    }

    private void SetValue(int hash, float value, string? name)
    {
        if (!EnsureSetUp())
            return;
        var p = def!.FindParameter(hash);
        if (p < 0)
        {
            WarnParameter(hash, name);
            return;
        }
        // Rounding keeps an Int parameter whole even when it is set through SetFloat, so exact
        // Equals conditions work. A half goes to the even neighbour: 2.5 is stored as 2.
        values[p] = def.ParameterTypes[p] == AnimatorControllerParameterType.Int ? MathF.Round(value) : value;
    }

    private float GetValue(int hash, string? name)
    {
        if (!EnsureSetUp())
            return 0f;
        var p = def!.FindParameter(hash);
        if (p < 0)
        {
            WarnParameter(hash, name);
            return 0f;
        }
        return values[p];
    }

    private void WarnParameter(int hash, string? name)
    {
        warnedParameters ??= [];
        // Add returns false for a hash already reported, so code that sets a missing parameter
        // every frame logs it once. Calls by hash have no name to show and print the number.
        if (warnedParameters.Add(hash))
            Log.Warning($"animator on '{Name}': parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist");
    }
}
