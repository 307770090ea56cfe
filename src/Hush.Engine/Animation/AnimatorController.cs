namespace Hush.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>
/// A state machine asset: parameters, layers of states and transitions, and the bones its clips
/// drive. Shared, read-only data; each Animator keeps its own parameter values, states and
/// behaviour instances.
/// </summary>
public sealed class AnimatorController
{
    internal AnimatorController(string name, AnimatorParameter[] parameters, AnimatorLayer[] layers, CurveTarget[] targets,
        bool[] targetHasPosition, IReadOnlyList<UnresolvedBehaviour> unresolved)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        Targets = targets;
        TargetHasPosition = targetHasPosition;
        Unresolved = unresolved;
        for (int i = 0; i < parameters.Length; i++) ParameterIndex[parameters[i].Name] = i;
    }

    /// <summary>The asset path it was loaded from.</summary>
    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> ParameterList => Parameters;
    public int LayerCount => Layers.Length;
    internal AnimatorParameter[] Parameters { get; }
    internal AnimatorLayer[] Layers { get; }
    /// <summary>Every transform that some clip of the controller drives; pose slots are indices into this.</summary>
    internal CurveTarget[] Targets { get; }
    internal bool[] TargetHasPosition { get; }
    internal Dictionary<string, int> ParameterIndex { get; } = new(StringComparer.Ordinal);
    /// <summary>State behaviours whose class no registered assembly has; reported once per animator and skipped.</summary>
    public IReadOnlyList<UnresolvedBehaviour> Unresolved { get; }

    public string LayerName(int layer) => Layers[layer].Name;

    public bool HasState(int layer, string state) => Layers[layer].StateIndex.ContainsKey(state);

    /// <summary>For asset checks: refuses the controller if a state names a behaviour class that does not exist.</summary>
    public void CheckBehaviours()
    {
        if (Unresolved.Count > 0) throw Unresolved[0].Error;
    }
}

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat, int DefaultInt, bool DefaultBool);

public sealed record UnresolvedBehaviour(string TypeName, AssetException Error);

internal sealed class AnimatorLayer
{
    public required string Name;
    public required float DefaultWeight;
    /// <summary>The transforms whose subtrees this layer writes (null: everything); resolved per animator.</summary>
    public required CurveTarget[]? MaskRoots;
    public required AnimatorState[] States;
    public required int DefaultState;
    public required AnimatorTransition[] AnyState;
    public readonly Dictionary<string, int> StateIndex = new(StringComparer.Ordinal);
}

internal sealed class AnimatorState
{
    public required string Name;
    public required Motion? Motion;
    public required float Speed;
    public required int SpeedParameter;
    public required bool Loop;
    public required AuthoredBehaviour[] Behaviours;
    public AnimatorTransition[] Transitions = [];
}

internal sealed class AnimatorTransition
{
    public required int To;
    public required AnimatorCondition[] Conditions;
    public required bool HasExitTime;
    public required float ExitTime;
    public required float Duration;
    public required float Offset;
    public required bool ToSelf;
}

internal enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEquals }

internal readonly record struct AnimatorCondition(int Parameter, ConditionMode Mode, float Threshold);

/// <summary>What a state plays: one clip, a 1-D blend of clips over a float, or a clip picked by integer parameters.</summary>
internal abstract class Motion
{
    /// <summary>Seconds of one play with the current parameters.</summary>
    public abstract float Length(ParameterValues values, int selectedCase);
}

internal sealed class ClipMotion(AnimationClip clip, int[] targets) : Motion
{
    public readonly AnimationClip Clip = clip;
    /// <summary>Pose slot of each of the clip's curves.</summary>
    public readonly int[] Targets = targets;
    public override float Length(ParameterValues values, int selectedCase) => Clip.Length;
}

internal sealed class BlendMotion(int parameter, float[] thresholds, ClipMotion[] children) : Motion
{
    public readonly int Parameter = parameter;
    public readonly float[] Thresholds = thresholds;
    public readonly ClipMotion[] Children = children;

    /// <summary>The two neighbours around the value and the weight of the upper one; clamped outside the thresholds.</summary>
    public void Weights(float value, out int lower, out int upper, out float upperWeight)
    {
        var th = Thresholds;
        if (float.IsNaN(value) || value <= th[0]) { lower = upper = 0; upperWeight = 0; return; }
        int last = th.Length - 1;
        if (value >= th[last]) { lower = upper = last; upperWeight = 0; return; }
        int i = 0;
        while (value >= th[i + 1]) i++;
        lower = i; upper = i + 1;
        upperWeight = (value - th[i]) / (th[i + 1] - th[i]);
    }

    /// <summary>Blended children share one normalised time, so the length is the weighted mean of theirs.</summary>
    public override float Length(ParameterValues values, int selectedCase)
    {
        Weights(values.Floats[Parameter], out int lo, out int hi, out float w);
        return Children[lo].Clip.Length * (1 - w) + Children[hi].Clip.Length * w;
    }
}

internal sealed class SelectMotion(int[] parameters, SelectCase[] cases) : Motion
{
    public readonly int[] Parameters = parameters;
    public readonly SelectCase[] Cases = cases;

    /// <summary>The first case whose values equal the parameters; the first case when none does.</summary>
    public int Choose(ParameterValues values)
    {
        for (int c = 0; c < Cases.Length; c++)
        {
            var want = Cases[c].Values;
            bool match = true;
            for (int p = 0; p < Parameters.Length && match; p++) match = values.Ints[Parameters[p]] == want[p];
            if (match) return c;
        }
        return 0;
    }

    public override float Length(ParameterValues values, int selectedCase) => Cases[selectedCase].Clip.Clip.Length;
}

internal sealed class SelectCase
{
    public required int[] Values;
    public required ClipMotion Clip;
    public required AuthoredBehaviour[] Behaviours;
}

/// <summary>Per-animator parameter storage, indexed like the controller's parameter list.</summary>
internal sealed class ParameterValues
{
    public readonly float[] Floats;
    public readonly int[] Ints;
    public readonly bool[] Bools;

    public ParameterValues(AnimatorParameter[] parameters)
    {
        int n = parameters.Length;
        Floats = new float[n]; Ints = new int[n]; Bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            Floats[i] = parameters[i].DefaultFloat;
            Ints[i] = parameters[i].DefaultInt;
            Bools[i] = parameters[i].DefaultBool;
        }
    }
}
