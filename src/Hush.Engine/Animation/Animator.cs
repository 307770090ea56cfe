namespace Hush.Engine;

/// <summary>
/// Plays a controller on the transforms below this entity. Parameters are set by the game;
/// each frame (step 9) every layer advances its state's time, takes at most one transition
/// (consuming the triggers that fired it), calls its state behaviours, and the layers' poses are
/// blended over the rest pose and written to the bones. Binds lazily on first use, so other
/// components may set parameters and weights during their own creation.
/// </summary>
public sealed partial class Animator : Behaviour
{
    /// <summary>The state machine (authored as an asset path, "Animations/Player").</summary>
    public AnimatorController? Controller;
    /// <summary>Playback speed of every layer and fade; 1 is normal.</summary>
    public float Speed = 1f;
    public AnimatorCullingMode CullingMode = AnimatorCullingMode.CullUpdateTransforms;
    /// <summary>Radius around the entity that the visibility test checks.</summary>
    public float CullingRadius = 1.5f;

    internal bool _registered;

    AnimatorController? _bound;
    ParameterValues _values = null!;
    LayerRuntime[] _layers = [];
    Transform?[] _bones = [];
    bool[] _hasPosition = [];
    Quaternion[] _restRot = [], _outRot = [], _tmpRot = [];
    Vector3[] _restPos = [], _outPos = [], _tmpPos = [];
    Humanoid? _humanoid;
    bool _entered;
    HashSet<(Report, string)>? _reported;

    public override void OnEnable() => World.GetSystem<AnimationSystem>().Add(this);

    public override void OnDisable() => World.FindSystem<AnimationSystem>()?.Remove(this);

    // ------------------------------------------------------------------ parameters

    public void SetFloat(string name, float value)
    {
        int i = ParameterSlot(name, AnimatorParameterType.Float);
        if (i >= 0) _values.Floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = ParameterSlot(name, AnimatorParameterType.Float);
        return i >= 0 ? _values.Floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = ParameterSlot(name, AnimatorParameterType.Int);
        if (i >= 0) _values.Ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = ParameterSlot(name, AnimatorParameterType.Int);
        return i >= 0 ? _values.Ints[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        int i = ParameterSlot(name, AnimatorParameterType.Bool);
        if (i >= 0) _values.Bools[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = ParameterSlot(name, AnimatorParameterType.Bool);
        return i >= 0 && _values.Bools[i];
    }

    /// <summary>Stays set until a transition that tests it fires (or ResetTrigger).</summary>
    public void SetTrigger(string name)
    {
        int i = ParameterSlot(name, AnimatorParameterType.Trigger);
        if (i >= 0) _values.Bools[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = ParameterSlot(name, AnimatorParameterType.Trigger);
        if (i >= 0) _values.Bools[i] = false;
    }

    /// <summary>Whether a trigger is set and waiting for its transition.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = ParameterSlot(name, AnimatorParameterType.Trigger);
        return i >= 0 && _values.Bools[i];
    }

    public bool HasParameter(string name) => EnsureBound() && _bound!.ParameterIndex.ContainsKey(name);

    int ParameterSlot(string name, AnimatorParameterType type)
    {
        if (!EnsureBound()) return -1;
        if (!_bound!.ParameterIndex.TryGetValue(name, out int i))
        {
            if (FirstReport(Report.Parameter, name)) Log.Write($"{Entity.Name}: {_bound.Name} has no parameter \"{name}\"");
            return -1;
        }
        if (_bound.Parameters[i].Type != type)
        {
            if (FirstReport(Report.ParameterType, name))
                Log.Write($"{Entity.Name}: \"{name}\" in {_bound.Name} is a {_bound.Parameters[i].Type.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}");
            return -1;
        }
        return i;
    }

    // ------------------------------------------------------------------ layers and states

    public int LayerCount => EnsureBound() ? _layers.Length : 0;

    public int GetLayerIndex(string layerName)
    {
        if (!EnsureBound()) return -1;
        for (int i = 0; i < _layers.Length; i++) if (_bound!.Layers[i].Name == layerName) return i;
        return -1;
    }

    /// <summary>The base layer always plays at full weight; other layers blend over it by theirs.</summary>
    public float GetLayerWeight(int layer)
    {
        if (!EnsureBound()) return 0f;
        return Layer(layer).Weight;
    }

    public void SetLayerWeight(int layer, float weight)
    {
        if (!EnsureBound()) return;
        Layer(layer).Weight = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>The layer's current state; during a cross-fade that is the state being faded to.</summary>
    public AnimatorStateInfo GetCurrentState(int layer)
    {
        if (!EnsureBound()) return new AnimatorStateInfo("", 0, 0, false);
        return Info(layer);
    }

    public bool IsInState(int layer, string state) => EnsureBound() && CurrentStateDef(layer).Name == state;

    public bool IsInTransition(int layer) => EnsureBound() && Layer(layer).Fading;

    /// <summary>
    /// Switches a layer to a state at once, without a cross-fade. Layer -1 means the first layer
    /// that has the state. A normalised time of -infinity restarts the state unless it is already
    /// current, in which case it keeps playing.
    /// </summary>
    public void Play(string state, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!EnsureBound()) return;
        if (layer < 0)
        {
            for (int i = 0; i < _layers.Length && layer < 0; i++)
                if (_bound!.Layers[i].StateIndex.ContainsKey(state)) layer = i;
            if (layer < 0)
            {
                if (FirstReport(Report.State, state)) Log.Write($"{Entity.Name}: {_bound!.Name} has no state \"{state}\"");
                return;
            }
        }
        var def = _bound!.Layers[LayerChecked(layer)];
        if (!def.StateIndex.TryGetValue(state, out int target))
        {
            if (FirstReport(Report.State, state)) Log.Write($"{Entity.Name}: layer {layer} of {_bound.Name} has no state \"{state}\"");
            return;
        }
        var l = _layers[layer];
        if (float.IsNegativeInfinity(normalizedTime) && l.State == target) return;
        float time = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        SwitchState(layer, target, time, fade: 0f);
    }

    /// <summary>This animator's behaviour instances of type T, on every state and clip case, added to results.</summary>
    public List<T> GetBehaviours<T>(List<T> results) where T : StateBehaviour
    {
        if (!EnsureBound()) return results;
        foreach (var l in _layers)
        {
            foreach (var list in l.Common) foreach (var b in list) if (b is T t) results.Add(t);
            foreach (var cases in l.PerCase)
                if (cases != null) foreach (var list in cases) foreach (var b in list) if (b is T t) results.Add(t);
        }
        return results;
    }

    // ------------------------------------------------------------------ bones

    /// <summary>The transform of a humanoid role, through the Humanoid on this entity or below it.</summary>
    public Transform? GetBone(HumanBone role)
    {
        _humanoid ??= FindHumanoid();
        return _humanoid?.GetBone(role);
    }

    Humanoid? FindHumanoid() => Entity.GetComponent<Humanoid>() ?? Entity.GetComponentInChildren<Humanoid>(includeInactive: true);

    /// <summary>Binds again: new controller, rebuilt rig, or bones added since the first use.</summary>
    public void Rebind()
    {
        _bound = null;
        _humanoid = null;
        EnsureBound();
    }

    enum Report { Parameter, ParameterType, State, Binding }

    /// <summary>A misuse is logged the first time only, so a wrong name set every frame neither floods the log nor allocates.</summary>
    bool FirstReport(Report kind, string name)
    {
        _reported ??= new HashSet<(Report, string)>();
        return _reported.Add((kind, name));
    }

    LayerRuntime Layer(int layer) => _layers[LayerChecked(layer)];

    int LayerChecked(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), $"{_bound?.Name} has {_layers.Length} layers; there is no layer {layer}");
        return layer;
    }

    AnimatorState CurrentStateDef(int layer) => _bound!.Layers[LayerChecked(layer)].States[_layers[layer].State];
}
