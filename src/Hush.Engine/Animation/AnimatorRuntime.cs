/*
 * Plays an animator controller on the bones below an animator, one update at a time. Tick binds
 * when the controller reference has changed, which sizes the per-target arrays and builds one
 * LayerRuntime per layer, then steps the layers in index order and, if visible, blends their poses
 * into the bones. The step advances time and may switch state; the pose pass only reads the
 * resulting state, time and fade. Target arrays share one slot index, the position in the
 * controller's Targets, and the layers share a single set of parameter values. State behaviours
 * are called during the step, before that update's pose is written.
 */
namespace Hush.Engine;

// The per-frame half of Animator: binding, the state machine step and the pose.
public sealed partial class Animator
{
    /// <summary>One layer's live state: current state and time, the cross-fade, its pose buffers and behaviours.</summary>
    sealed class LayerRuntime
    {
        public int State, Case;
        /// <summary>
        /// Counted in plays, not seconds: 1.5 is halfway through the second play. It is not wrapped
        /// on looping, and ExitReached relies on that to tell loops apart.
        /// </summary>
        public double Time;
        public float Weight;
        public bool Fading;
        /// <summary>
        /// Fade times are in seconds scaled by the animator's Speed. Coverage runs from 0 (nothing
        /// to show) to 1 and is the result of the last SampleLayer; FromCoverage is its value when
        /// the fade began.
        /// </summary>
        public float FadeElapsed, FadeDuration, FromCoverage, Coverage;
        public Quaternion[] CurRot = [], FromRot = [];
        public Vector3[] CurPos = [], FromPos = [];
        public bool[] Mask = [];
        /// <summary>
        /// The indices at which Mask is true, so the pose loops visit just those; BindLayer fills
        /// both together and they must agree.
        /// </summary>
        public int[] Slots = [];
        /// <summary>Per state: behaviours of the state; per state and case: behaviours of the chosen clip.</summary>
        public StateBehaviour[][] Common = [];
        /// <summary>
        /// The entry of a state whose motion is not a SelectMotion stays null, which Behaviours
        /// tests for.
        /// </summary>
        public StateBehaviour[][][] PerCase = [];
    }

    /// <summary>True when a controller is bound; binds (again) when the controller field changed.</summary>
    bool EnsureBound()
    {
        // Compares references only, so a change inside the same controller object does not rebind.
        // With no controller on either side this returns false without work.
        if (ReferenceEquals(_bound, Controller)) return _bound != null;
        Bind(Controller);
        return _bound != null;
    }

    /// <summary>
    /// Builds everything from scratch, so states, times and parameter values start over. The order
    /// matters: BindLayer needs _bound for its log text, _bones and the rest pose for its buffers,
    /// and _values to choose a first case.
    /// </summary>
    void Bind(AnimatorController? controller)
    {
        _bound = controller;
        // Makes the next Tick call OnStateEnter for the starting states.
        _entered = false;
        if (controller == null) { _layers = []; return; }
        _humanoid ??= FindHumanoid();
        int n = controller.Targets.Length;
        _bones = new Transform?[n];
        _hasPosition = controller.TargetHasPosition;
        _restRot = new Quaternion[n]; _outRot = new Quaternion[n]; _tmpRot = new Quaternion[n];
        _restPos = new Vector3[n]; _outPos = new Vector3[n]; _tmpPos = new Vector3[n];
        for (int s = 0; s < n; s++)
        {
            // An unresolved target keeps its slot with a null bone, so slot numbers still match
            // the controller's Targets. Mask and WritePose both leave such slots out.
            var bone = Resolve(controller.Targets[s]);
            _bones[s] = bone;
            // Rest is whatever local pose the bone has at the moment of binding; it is the base
            // that WritePose starts from.
            _restRot[s] = bone?.LocalRotation ?? Quaternion.Identity;
            _restPos[s] = bone?.LocalPosition ?? Vector3.Zero;
            if (bone == null && FirstReport(Report.Binding, controller.Targets[s].ToString()))
                Log.Write($"{Entity.Name}: {controller.Name} animates {controller.Targets[s]}, which is not below this animator");
        }
        _values = new ParameterValues(controller.Parameters);
        _layers = new LayerRuntime[controller.Layers.Length];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = BindLayer(controller.Layers[i]);
        foreach (var u in controller.Unresolved)
            if (FirstReport(Report.Binding, u.TypeName)) Log.Write($"{u.Error.Message}; the state runs without it");
    }

    /// <summary>
    /// A target with a bone role goes through the humanoid and gives null when there is none;
    /// otherwise its path must be set and is looked up from this transform.
    /// </summary>
    Transform? Resolve(CurveTarget target) =>
        target.Bone is { } role ? (_humanoid?.GetBone(role)) : Transform.Find(target.Path!);

    LayerRuntime BindLayer(AnimatorLayer def)
    {
        int n = _bones.Length;
        var l = new LayerRuntime
        {
            State = def.DefaultState, Weight = def.DefaultWeight,
            CurRot = (Quaternion[])_restRot.Clone(), FromRot = (Quaternion[])_restRot.Clone(),
            CurPos = (Vector3[])_restPos.Clone(), FromPos = (Vector3[])_restPos.Clone(),
            Mask = new bool[n],
        };
        // Null roots mean no mask, so every resolved bone belongs to the layer. A root that fails
        // to resolve stays null and matches nothing; if all fail, the layer moves no bones.
        Transform?[]? roots = null;
        if (def.MaskRoots != null)
        {
            roots = new Transform?[def.MaskRoots.Length];
            for (int r = 0; r < roots.Length; r++)
            {
                roots[r] = Resolve(def.MaskRoots[r]);
                if (roots[r] == null && FirstReport(Report.Binding, "mask " + def.MaskRoots[r]))
                    Log.Write($"{Entity.Name}: the mask of layer \"{def.Name}\" in {_bound!.Name} names {def.MaskRoots[r]}, which is not below this animator");
            }
        }
        var slots = new List<int>(n);
        for (int s = 0; s < n; s++)
        {
            l.Mask[s] = _bones[s] != null && (roots == null || UnderAny(_bones[s]!, roots));
            if (l.Mask[s]) slots.Add(s);
        }
        l.Slots = slots.ToArray();
        l.Common = new StateBehaviour[def.States.Length][];
        l.PerCase = new StateBehaviour[def.States.Length][][];
        for (int i = 0; i < def.States.Length; i++)
        {
            var st = def.States[i];
            l.Common[i] = Instantiate(st.Behaviours);
            if (st.Motion is SelectMotion sel)
            {
                l.PerCase[i] = new StateBehaviour[sel.Cases.Length][];
                for (int c = 0; c < sel.Cases.Length; c++) l.PerCase[i][c] = Instantiate(sel.Cases[c].Behaviours);
            }
        }
        l.Case = Choose(def.States[l.State]);
        return l;
    }

    /// <summary>
    /// Walks from the bone up to the top, so a mask root includes itself as well as everything
    /// below it.
    /// </summary>
    static bool UnderAny(Transform bone, Transform?[] roots)
    {
        for (var t = bone; t != null; t = t.Parent)
            for (int r = 0; r < roots.Length; r++)
                if (roots[r] == t) return true;
        return false;
    }

    static StateBehaviour[] Instantiate(AuthoredBehaviour[] authored)
    {
        if (authored.Length == 0) return [];
        var list = new List<StateBehaviour>(authored.Length);
        // Behaviours whose Create gives null are dropped here, so the callback loops need no null
        // check.
        foreach (var behaviour in authored) if (behaviour.Create() is { } b) list.Add(b);
        return list.ToArray();
    }

    /// <summary>
    /// Uses the parameter values of the moment, and gives 0 for motions without cases. BindLayer
    /// and SwitchState store the result and StepLayer does not choose again, so a parameter change
    /// in mid-state leaves the playing clip alone.
    /// </summary>
    int Choose(AnimatorState state) => state.Motion is SelectMotion sel ? sel.Choose(_values) : 0;

    // ------------------------------------------------------------------ the frame step

    /// <summary>One animation update; called by the AnimationSystem for enabled animators only.</summary>
    internal void Tick(float dt, bool visible)
    {
        if (!EnsureBound()) return;
        if (!_entered)
        {
            // Set before the calls because SwitchState leaves out exit and enter callbacks while
            // it is false.
            _entered = true;
            for (int i = 0; i < _layers.Length; i++) CallEnter(i);
        }
        float step = dt * Speed;
        for (int i = 0; i < _layers.Length; i++) StepLayer(i, step);
        // An invisible animator still advances time, takes transitions and calls behaviours; it
        // only skips sampling and writing bones.
        if (visible) WritePose();
    }

    void StepLayer(int index, float step)
    {
        var l = _layers[index];
        var def = _bound!.Layers[index];
        var state = def.States[l.State];
        double prev = l.Time;
        float length = StateLength(state, l.Case);
        float speed = state.Speed * (state.SpeedParameter >= 0 ? _values.Floats[state.SpeedParameter] : 1f);
        // Dividing by the length turns seconds into plays: a step of 0.5 at speed 1 in a 2 second
        // clip adds 0.25.
        l.Time += step * speed / length;
        if (l.Fading)
        {
            // The fade ignores the state's own speed. It is ended before transitions are tested,
            // so the state's own transitions can fire in the very step that completes it.
            l.FadeElapsed += step;
            if (l.FadeElapsed >= l.FadeDuration) l.Fading = false;
        }
        TryTransition(index, def, state, prev);
        // Reads the layer afresh, so after a transition the new state gets its update in the same
        // step as its enter, and the old state gets only its exit.
        CallUpdate(index);
    }

    /// <summary>Seconds of one play; an empty state counts as one second so its time still means something.</summary>
    float StateLength(AnimatorState state, int selectedCase)
    {
        float length = state.Motion?.Length(_values, selectedCase) ?? 1f;
        // The floor keeps the division in StepLayer finite for a clip of zero length.
        return length > 1e-6f ? length : 1e-6f;
    }

    /// <summary>
    /// Fires at most one transition per step, the first that qualifies in array order. Any-state
    /// transitions come first and are tested even during a fade, so they can interrupt it.
    /// </summary>
    void TryTransition(int index, AnimatorLayer def, AnimatorState state, double prev)
    {
        var l = _layers[index];
        var any = def.AnyState;
        for (int t = 0; t < any.Length; t++)
        {
            var tr = any[t];
            // Without this, a transition into the current state would restart it on each step its
            // conditions hold.
            if (tr.To == l.State && !tr.ToSelf) continue;
            if (!ConditionsHold(tr)) continue;
            Fire(index, tr);
            return;
        }
        // The state's own transitions wait until the fade into it is over.
        if (l.Fading) return;
        var own = state.Transitions;
        for (int t = 0; t < own.Length; t++)
        {
            var tr = own[t];
            if (tr.HasExitTime && !ExitReached(tr.ExitTime, prev, l.Time, state.Loop)) continue;
            if (!ConditionsHold(tr)) continue;
            Fire(index, tr);
            return;
        }
    }

    /// <summary>In a looping state an exit time below 1 is met once per loop, as it is crossed; otherwise from that time on.</summary>
    static bool ExitReached(float exit, double prev, double now, bool loop)
    {
        if (now < exit) return false;
        if (!loop || exit >= 1f) return true;
        // Finds the latest crossing point at or before now and asks whether it lies after the
        // previous time. With exit 0.75, going from 1.7 to 1.8 gives 0.75 + 1 = 1.75, which is
        // past 1.7, so it is met; going on from 1.8 to 1.9 gives 1.75 again, which is not past
        // 1.8.
        return exit + Math.Floor(now - exit) > prev;
    }

    /// <summary>
    /// All conditions must hold, and an empty list holds at once. Triggers are stored in Bools, so
    /// If tests them too. The integer comparisons cut the threshold's fraction off, so 2.9 compares
    /// as 2.
    /// </summary>
    bool ConditionsHold(AnimatorTransition tr)
    {
        var conditions = tr.Conditions;
        for (int c = 0; c < conditions.Length; c++)
        {
            var cond = conditions[c];
            int p = cond.Parameter;
            bool ok = cond.Mode switch
            {
                ConditionMode.If => _values.Bools[p],
                ConditionMode.IfNot => !_values.Bools[p],
                ConditionMode.Greater => Number(p) > cond.Threshold,
                ConditionMode.Less => Number(p) < cond.Threshold,
                ConditionMode.Equals => _values.Ints[p] == (int)cond.Threshold,
                _ => _values.Ints[p] != (int)cond.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    float Number(int p) => _bound!.Parameters[p].Type == AnimatorParameterType.Int ? _values.Ints[p] : _values.Floats[p];

    /// <summary>
    /// Clears the triggers named in the conditions, and only for the transition that fires; an
    /// unused trigger stays set. As values are shared, a trigger used by one layer is already gone
    /// when a later layer is stepped.
    /// </summary>
    void Fire(int index, AnimatorTransition tr)
    {
        var conditions = tr.Conditions;
        for (int c = 0; c < conditions.Length; c++)
            if (_bound!.Parameters[conditions[c].Parameter].Type == AnimatorParameterType.Trigger)
                _values.Bools[conditions[c].Parameter] = false;
        SwitchState(index, tr.To, tr.Offset, tr.Duration);
    }

    /// <summary>Exit the old state, snapshot the layer's pose to fade from, enter the new one.</summary>
    void SwitchState(int index, int target, float normalizedTime, float fade)
    {
        var l = _layers[index];
        // Must run before State, Time and Case change, since the callback's behaviours and info
        // are read from them.
        if (_entered) CallExit(index);
        // Swapping the buffers keeps the last sampled pose as the start of the fade without
        // copying. That pose may itself be a mix, so interrupting a fade continues from the
        // mixture. CurRot and CurPos now hold old data until SampleLayer refills them.
        if (fade > 0f)
        {
            (l.FromRot, l.CurRot) = (l.CurRot, l.FromRot);
            (l.FromPos, l.CurPos) = (l.CurPos, l.FromPos);
            l.FromCoverage = l.Coverage;
            l.Fading = true;
            l.FadeElapsed = 0f;
            l.FadeDuration = fade;
        }
        else l.Fading = false;
        l.State = target;
        l.Time = normalizedTime;
        // The case must be settled before CallEnter, which uses it to pick the behaviours.
        l.Case = Choose(_bound!.Layers[index].States[target]);
        if (_entered) CallEnter(index);
    }

    AnimatorStateInfo Info(int layer)
    {
        var l = Layer(layer);
        var state = _bound!.Layers[layer].States[l.State];
        // An empty state reports length 0 here, although StateLength times it as one second.
        return new AnimatorStateInfo(state.Name, (float)l.Time, state.Motion == null ? 0f : state.Motion.Length(_values, l.Case), state.Loop);
    }

    void CallEnter(int index)
    {
        // The arrays are fetched once, so a state switch made inside a callback does not change
        // which behaviours this loop visits. The state's own behaviours run before those of the
        // chosen case.
        var (common, chosen) = Behaviours(index);
        if (common.Length + chosen.Length == 0) return;
        var info = Info(index);
        for (int i = 0; i < common.Length; i++) common[i].OnStateEnter(this, info, index);
        for (int i = 0; i < chosen.Length; i++) chosen[i].OnStateEnter(this, info, index);
    }

    void CallUpdate(int index)
    {
        var (common, chosen) = Behaviours(index);
        if (common.Length + chosen.Length == 0) return;
        var info = Info(index);
        for (int i = 0; i < common.Length; i++) common[i].OnStateUpdate(this, info, index);
        for (int i = 0; i < chosen.Length; i++) chosen[i].OnStateUpdate(this, info, index);
    }

    void CallExit(int index)
    {
        var (common, chosen) = Behaviours(index);
        if (common.Length + chosen.Length == 0) return;
        var info = Info(index);
        for (int i = 0; i < common.Length; i++) common[i].OnStateExit(this, info, index);
        for (int i = 0; i < chosen.Length; i++) chosen[i].OnStateExit(this, info, index);
    }

    (StateBehaviour[] common, StateBehaviour[] chosen) Behaviours(int index)
    {
        var l = _layers[index];
        var perCase = l.PerCase[l.State];
        return (l.Common[l.State], perCase != null ? perCase[l.Case] : []);
    }

    // ------------------------------------------------------------------ the pose

    void WritePose()
    {
        // Starting from rest means a bound bone that no layer covers is set back to rest on each
        // write.
        Array.Copy(_restRot, _outRot, _outRot.Length);
        Array.Copy(_restPos, _outPos, _outPos.Length);
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            // The bottom layer ignores its stored weight and counts as full.
            float weight = i == 0 ? 1f : l.Weight;
            if (weight <= 0f) continue;
            SampleLayer(i);
            // An empty or partly faded layer lets the layers below show through: weight 0.5 at
            // coverage 0.5 blends in by 0.25.
            float w = weight * l.Coverage;
            if (w <= 0f) continue;
            var slots = l.Slots;
            for (int k = 0; k < slots.Length; k++)
            {
                int s = slots[k];
                if (w >= 1f) { _outRot[s] = l.CurRot[s]; _outPos[s] = l.CurPos[s]; }
                else
                {
                    _outRot[s] = Quaternion.Lerp(_outRot[s], l.CurRot[s], w);
                    _outPos[s] = Vector3.Lerp(_outPos[s], l.CurPos[s], w);
                }
            }
        }
        for (int s = 0; s < _bones.Length; s++)
        {
            var bone = _bones[s];
            if (bone == null) continue;
            bone.LocalRotation = _outRot[s];
            // Targets without position data keep the position the bone already has.
            if (_hasPosition[s]) bone.LocalPosition = _outPos[s];
        }
    }

    /// <summary>The layer's own pose (its masked slots) and how much of the body it covers: 0 for an empty state.</summary>
    void SampleLayer(int index)
    {
        var l = _layers[index];
        var state = _bound!.Layers[index].States[l.State];
        var slots = l.Slots;
        float coverage = 0f;
        if (state.Motion != null)
        {
            coverage = 1f;
            // Slots the clip does not write then show rest instead of the previous frame's pose.
            ResetToRest(slots, l.CurRot, l.CurPos);
            switch (state.Motion)
            {
                case ClipMotion clip:
                    SampleClip(clip, l.Time, state.Loop, l.Mask, l.CurRot, l.CurPos);
                    break;
                case SelectMotion select:
                    SampleClip(select.Cases[l.Case].Clip, l.Time, state.Loop, l.Mask, l.CurRot, l.CurPos);
                    break;
                case BlendMotion blend:
                    blend.Weights(_values.Floats[blend.Parameter], out int lo, out int hi, out float w);
                    // Both children are sampled at the same normalized time, so clips of different
                    // lengths stay in step.
                    SampleClip(blend.Children[lo], l.Time, state.Loop, l.Mask, l.CurRot, l.CurPos);
                    if (hi != lo && w > 0f)
                    {
                        // The scratch buffers are shared by all layers and hold nothing of use
                        // outside this block.
                        ResetToRest(slots, _tmpRot, _tmpPos);
                        SampleClip(blend.Children[hi], l.Time, state.Loop, l.Mask, _tmpRot, _tmpPos);
                        for (int k = 0; k < slots.Length; k++)
                        {
                            int s = slots[k];
                            l.CurRot[s] = Quaternion.Lerp(l.CurRot[s], _tmpRot[s], w);
                            l.CurPos[s] = Vector3.Lerp(l.CurPos[s], _tmpPos[s], w);
                        }
                    }
                    break;
            }
        }
        if (l.Fading)
        {
            float f = Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f);
            // Coverage fades along with the pose. From an empty state into a clip at f = 0.25,
            // total is 0.25 and k is 1: the clip's pose unmixed, at a quarter of the weight. From
            // a clip into an empty state, total is 0.75 and k is 0, so the old pose just thins out
            // and the unfilled current buffers have no effect.
            float total = (1f - f) * l.FromCoverage + f * coverage;
            // Covers a fade between two empty states, where k would divide by zero.
            if (total <= 1e-6f) coverage = 0f;
            else
            {
                float k = f * coverage / total;
                for (int j = 0; j < slots.Length; j++)
                {
                    int s = slots[j];
                    l.CurRot[s] = Quaternion.Lerp(l.FromRot[s], l.CurRot[s], k);
                    l.CurPos[s] = Vector3.Lerp(l.FromPos[s], l.CurPos[s], k);
                }
                coverage = total;
            }
        }
        l.Coverage = coverage;
    }

    void ResetToRest(int[] slots, Quaternion[] rot, Vector3[] pos)
    {
        for (int k = 0; k < slots.Length; k++)
        {
            int s = slots[k];
            rot[s] = _restRot[s];
            pos[s] = _restPos[s];
        }
    }

    static void SampleClip(ClipMotion motion, double normalizedTime, bool loop, bool[] mask, Quaternion[] rot, Vector3[] pos) =>
        motion.Clip.Sample(motion.Clip.TimeAt(normalizedTime, loop), motion.Targets, mask, rot, pos);
}
