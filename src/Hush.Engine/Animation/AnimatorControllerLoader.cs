/*
 * Turns the JSON of an animator controller into an AnimatorController in which parameters, states
 * and curve targets are referred to by index, and throws at the offending JSON value when the data
 * breaks a rule. Parse makes a new Reader per call, because the Reader gathers tables shared by
 * the whole controller while it walks the layers. Order matters: parameters are read before
 * layers, since states and conditions look them up, and within a layer the states are read before
 * the default state and the transitions that name them. Each clip met on the way may add to the
 * shared target table.
 */
namespace Hush.Engine;

/// <summary>Reads Assets/Animations/*.controller.json (format in README.md beside this file).</summary>
public static class AnimatorControllerLoader
{
    public const string Extension = ".controller.json";
    /// <summary>
    /// Compared by exact case: as a transition's "from" it selects the layer's AnyState list, and
    /// ReadLayer refuses a state of this name so the two meanings cannot clash.
    /// </summary>
    public const string AnyState = "Any";

    /// <summary>
    /// The asset's path becomes the controller's name, and both clips and behaviour fields resolve
    /// through the database the source came from.
    /// </summary>
    public static AnimatorController Load(AssetSource source) =>
        Parse(source.Path, source.RelativeFile, source.ReadText(), path => source.Database.Load<AnimationClip>(path), source.Database);

    /// <summary>Reads a controller; without a database its state behaviours cannot name assets.</summary>
    public static AnimatorController Parse(string name, string file, string text, Func<string, AnimationClip?> loadClip, AssetDatabase? database = null) =>
        new Reader(loadClip, database).Read(name, AssetJson.Parse(file, text));

    /// <summary>
    /// Good for a single Read: nothing resets the tables below, so a second Read on the same
    /// instance would see the first one's parameter names and slots.
    /// </summary>
    sealed class Reader(Func<string, AnimationClip?> loadClip, AssetDatabase? database)
    {
        /// <summary>
        /// The position in this list is the slot number that clip motions store; entries are only
        /// appended, so a slot once handed out stays valid.
        /// </summary>
        readonly List<CurveTarget> _targets = new();
        /// <summary>
        /// The inverse of _targets, so that clips animating the same target share one slot.
        /// </summary>
        readonly Dictionary<CurveTarget, int> _slots = new();
        /// <summary>
        /// Runs parallel to _targets: true once at least one clip read so far has position keys for
        /// that slot.
        /// </summary>
        readonly List<bool> _hasPosition = new();
        /// <summary>
        /// Filled by AuthoredBehaviour.Read: an unknown behaviour class is recorded here with its
        /// exception instead of stopping the load.
        /// </summary>
        readonly List<UnresolvedBehaviour> _unresolved = new();
        AnimatorParameter[] _parameters = [];
        readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);

        public AnimatorController Read(string name, AssetJson root)
        {
            root.ExpectObject();
            root.AllowOnly("parameters", "layers");
            // An absent or null "parameters" gives an empty list, after which every lookup in
            // Parameter fails.
            _parameters = root.TryGet("parameters", out var ps) ? ReadParameters(ps) : [];
            var layersJson = root.Get("layers");
            if (layersJson.Count == 0) throw layersJson.Fail("a controller needs at least one layer");
            var layers = new AnimatorLayer[layersJson.Count];
            var layerNames = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < layers.Length; i++)
            {
                layers[i] = ReadLayer(layersJson[i], i);
                if (!layerNames.Add(layers[i].Name)) throw layersJson[i].Get("name").Fail($"a second layer is named \"{layers[i].Name}\"");
            }
            // The slot arrays are taken only now because the last layer's clips can still add
            // targets; both have the same length and share the slot index.
            return new AnimatorController(name, _parameters, layers, _targets.ToArray(), _hasPosition.ToArray(), _unresolved);
        }

        AnimatorParameter[] ReadParameters(AssetJson list)
        {
            var result = new AnimatorParameter[list.Count];
            for (int i = 0; i < result.Length; i++)
            {
                var p = list[i];
                p.AllowOnly("name", "type", "default");
                string pname = p.Get("name").NonEmptyString();
                // Checked before the index is stored, since the assignment at the end of the loop
                // would otherwise silently redirect the name to the later parameter.
                if (_parameterIndex.ContainsKey(pname)) throw p.Get("name").Fail($"a second parameter is named \"{pname}\"");
                var typeJson = p.Get("type");
                var type = typeJson.String() switch
                {
                    "float" => AnimatorParameterType.Float,
                    "int" => AnimatorParameterType.Int,
                    "bool" => AnimatorParameterType.Bool,
                    "trigger" => AnimatorParameterType.Trigger,
                    var other => throw typeJson.Fail($"'{other}' is not a parameter type (float, int, bool, trigger)"),
                };
                // Only the variable matching the type can change; the others stay at zero or
                // false, which is also the value when "default" is absent or null.
                float f = 0; int n = 0; bool b = false;
                if (p.TryGet("default", out var d))
                {
                    switch (type)
                    {
                        case AnimatorParameterType.Float: f = d.Float(); break;
                        case AnimatorParameterType.Int: n = d.Int(); break;
                        case AnimatorParameterType.Bool: b = d.Bool(); break;
                        default: throw d.Fail("a trigger has no default; it starts unset");
                    }
                }
                result[i] = new AnimatorParameter(pname, type, f, n, b);
                _parameterIndex[pname] = i;
            }
            return result;
        }

        /// <summary>
        /// Resolves a parameter name to its index in _parameters and insists on one of the allowed
        /// types, so callers can keep the bare index without checking the type again.
        /// </summary>
        int Parameter(AssetJson json, params AnimatorParameterType[] allowed)
        {
            string pname = json.NonEmptyString();
            if (!_parameterIndex.TryGetValue(pname, out int index)) throw json.Fail($"no parameter is named \"{pname}\"");
            var type = _parameters[index].Type;
            if (Array.IndexOf(allowed, type) < 0)
                throw json.Fail($"\"{pname}\" is a {type.ToString().ToLowerInvariant()} parameter; expected {string.Join(" or ", allowed.Select(a => a.ToString().ToLowerInvariant()))}");
            return index;
        }

        AnimatorLayer ReadLayer(AssetJson json, int index)
        {
            json.AllowOnly("name", "weight", "mask", "defaultState", "states", "transitions");
            // An unnamed first layer is called "Base"; an unnamed second one, at index 1, is
            // called "Layer 1".
            string lname = json.TryGet("name", out var n) ? n.NonEmptyString() : index == 0 ? "Base" : "Layer " + index;
            float weight = json.FloatOr("weight", 1);
            // Both ends are allowed. The fallback of 1 passes, so a failing weight was written in
            // the file and Get can find it.
            if (weight < 0 || weight > 1) throw json.Get("weight").Fail("a layer weight lies between 0 and 1");
            // Null means the layer has no mask; ReadMask refuses an empty one, so a mask that is
            // present has at least one root.
            CurveTarget[]? mask = null;
            if (json.TryGet("mask", out var m)) mask = ReadMask(m);

            var statesJson = json.Get("states");
            if (statesJson.Count == 0) throw statesJson.Fail("a layer needs at least one state");
            var states = new AnimatorState[statesJson.Count];
            // Built before its states are read because the loop below fills both the shared states
            // array and StateIndex, which StateRef needs. DefaultState 0 makes the first listed
            // state the default.
            var layer = new AnimatorLayer
            {
                Name = lname, DefaultWeight = weight, MaskRoots = mask, States = states, DefaultState = 0, AnyState = [],
            };
            for (int i = 0; i < states.Length; i++)
            {
                states[i] = ReadState(statesJson[i]);
                if (states[i].Name == AnyState) throw statesJson[i].Get("name").Fail($"\"{AnyState}\" is reserved for transitions from any state");
                if (!layer.StateIndex.TryAdd(states[i].Name, i)) throw statesJson[i].Get("name").Fail($"a second state is named \"{states[i].Name}\" in this layer");
            }
            // Must follow the loop, so that the default may name any state in the list.
            if (json.TryGet("defaultState", out var ds)) layer.DefaultState = StateRef(layer, ds);

            var any = new List<AnimatorTransition>();
            // One list per source state, left null until that state gets its first transition;
            // transitions keep their order in the file.
            var from = new List<AnimatorTransition>[states.Length];
            if (json.TryGet("transitions", out var ts))
            {
                foreach (var t in ts.Items())
                {
                    t.AllowOnly("from", "to", "when", "exitTime", "duration", "offset", "toSelf");
                    var fromJson = t.Get("from");
                    var transition = ReadTransition(t, layer);
                    if (fromJson.NonEmptyString() == AnyState) any.Add(transition);
                    else
                    {
                        // Refused rather than ignored, so an author is not led to think the key
                        // has an effect here.
                        if (t.Has("toSelf")) throw t.Get("toSelf").Fail("\"toSelf\" applies to transitions from \"Any\" only");
                        int f = StateRef(layer, fromJson);
                        (from[f] ??= new List<AnimatorTransition>()).Add(transition);
                    }
                    // Together with the check in ReadTransition, this means a transition from
                    // "Any" always has at least one condition.
                    if (fromJson.String() == AnyState && transition.HasExitTime) throw t.Get("exitTime").Fail("a transition from \"Any\" cannot wait for an exit time");
                }
            }
            layer.AnyState = any.ToArray();
            // A state without outgoing transitions gets an empty array, so readers of Transitions
            // need no null check.
            for (int i = 0; i < states.Length; i++) states[i].Transitions = from[i]?.ToArray() ?? [];
            return layer;
        }

        /// <summary>
        /// Collects bones first, then paths; each root is given either a bone or a path, with null
        /// for the other.
        /// </summary>
        static CurveTarget[] ReadMask(AssetJson m)
        {
            m.AllowOnly("bones", "paths");
            var roots = new List<CurveTarget>();
            if (m.TryGet("bones", out var bones))
                foreach (var b in bones.Items()) roots.Add(new CurveTarget(AnimationClipLoader.ParseBone(b), null));
            if (m.TryGet("paths", out var paths))
                foreach (var p in paths.Items()) roots.Add(new CurveTarget(null, p.RelativePath()));
            if (roots.Count == 0) throw m.Fail("a mask lists at least one bone or path");
            return roots.ToArray();
        }

        /// <summary>
        /// Looks only in this layer, so a transition cannot lead to another layer's state.
        /// StateIndex must be filled before the call.
        /// </summary>
        static int StateRef(AnimatorLayer layer, AssetJson json)
        {
            string s = json.NonEmptyString();
            return layer.StateIndex.TryGetValue(s, out int i) ? i : throw json.Fail($"no state is named \"{s}\" in layer \"{layer.Name}\"");
        }

        AnimatorState ReadState(AssetJson json)
        {
            json.AllowOnly("name", "clip", "blend", "select", "speed", "speedParameter", "loop", "behaviours");
            string sname = json.Get("name").NonEmptyString();
            // A count of zero is accepted: such a state has a null Motion and does not loop unless
            // "loop" says so.
            int kinds = (json.Has("clip") ? 1 : 0) + (json.Has("blend") ? 1 : 0) + (json.Has("select") ? 1 : 0);
            if (kinds > 1) throw json.Fail("a state plays one of \"clip\", \"blend\" or \"select\"");
            Motion? motion = null;
            // Kept nullable so that an explicit false can be told from an absent key, which falls
            // back to the motion's own setting.
            bool? loop = json.TryGet("loop", out var l) ? l.Bool() : null;
            bool defaultLoop = false;
            // The fallback for looping comes from the clip itself, or from the first clip of a
            // blend or select; later clips do not affect it.
            if (json.TryGet("clip", out var c)) { var cm = ClipMotion(c); motion = cm; defaultLoop = cm.Clip.Loop; }
            else if (json.TryGet("blend", out var b)) { var bm = Blend(b); motion = bm; defaultLoop = bm.Children[0].Clip.Loop; }
            else if (json.TryGet("select", out var s)) { var sm = Select(s); motion = sm; defaultLoop = sm.Cases[0].Clip.Clip.Loop; }
            float speed = json.FloatOr("speed", 1);
            // -1 marks a state without a speed parameter, as 0 is a valid index.
            int speedParameter = json.TryGet("speedParameter", out var sp) ? Parameter(sp, AnimatorParameterType.Float) : -1;
            return new AnimatorState
            {
                Name = sname, Motion = motion, Speed = speed, SpeedParameter = speedParameter,
                Loop = loop ?? defaultLoop, Behaviours = Behaviours(json),
            };
        }

        /// <summary>
        /// Serves both states and select cases. The result keeps one entry per authored item,
        /// including those whose class was not found.
        /// </summary>
        AuthoredBehaviour[] Behaviours(AssetJson owner)
        {
            if (!owner.TryGet("behaviours", out var list)) return [];
            var result = new AuthoredBehaviour[list.Count];
            for (int i = 0; i < result.Length; i++) result[i] = AuthoredBehaviour.Read(list[i], _unresolved, database);
            return result;
        }

        /// <summary>
        /// Loads a clip and maps each of its curves to a controller-wide slot. If the first clip
        /// animates A and B they get slots 0 and 1; a second clip animating B and C then gets
        /// targets [1, 2].
        /// </summary>
        ClipMotion ClipMotion(AssetJson json)
        {
            string path = json.RelativePath();
            AnimationClip? clip;
            // Rethrown at this JSON value so the message names the controller's reference as well
            // as the trouble inside the clip.
            try { clip = loadClip(path); }
            catch (AssetException e) { throw json.Fail($"clip \"{path}\" is broken: {e.Message}"); }
            if (clip == null) throw json.Fail($"no clip at \"{path}\" (expected Assets/{path}{AnimationClipLoader.Extension})");
            var targets = new int[clip.Curves.Length];
            for (int i = 0; i < targets.Length; i++)
            {
                var curve = clip.Curves[i];
                if (!_slots.TryGetValue(curve.Target, out int slot))
                {
                    slot = _targets.Count;
                    // The dictionary and both lists must grow together, or slot numbers would stop
                    // matching their entries.
                    _slots[curve.Target] = slot;
                    _targets.Add(curve.Target);
                    _hasPosition.Add(false);
                }
                // Only ever switched on, so a later clip without positions for this target does
                // not undo it.
                if (curve.Positions != null) _hasPosition[slot] = true;
                targets[i] = slot;
            }
            return new ClipMotion(clip, targets);
        }

        BlendMotion Blend(AssetJson json)
        {
            json.AllowOnly("parameter", "motions");
            int parameter = Parameter(json.Get("parameter"), AnimatorParameterType.Float);
            var motions = json.Get("motions");
            if (motions.Count == 0) throw motions.Fail("a blend needs at least one motion");
            var thresholds = new float[motions.Count];
            var children = new ClipMotion[motions.Count];
            for (int i = 0; i < children.Length; i++)
            {
                var m = motions[i];
                m.AllowOnly("threshold", "clip");
                thresholds[i] = m.Get("threshold").Float();
                // Equal neighbours are refused too: 0, 0.5, 0.5 fails at the third motion. The
                // finished array is therefore strictly ascending, and children[i] belongs to
                // thresholds[i].
                if (i > 0 && thresholds[i] <= thresholds[i - 1]) throw m.Get("threshold").Fail("thresholds must rise from one motion to the next");
                children[i] = ClipMotion(m.Get("clip"));
            }
            return new BlendMotion(parameter, thresholds, children);
        }

        SelectMotion Select(AssetJson json)
        {
            json.AllowOnly("parameters", "cases");
            var pjson = json.Get("parameters");
            if (pjson.Count == 0) throw pjson.Fail("a select names at least one int parameter");
            var parameters = new int[pjson.Count];
            for (int i = 0; i < parameters.Length; i++) parameters[i] = Parameter(pjson[i], AnimatorParameterType.Int);
            var casesJson = json.Get("cases");
            if (casesJson.Count == 0) throw casesJson.Fail("a select needs at least one case");
            var cases = new SelectCase[casesJson.Count];
            for (int i = 0; i < cases.Length; i++)
            {
                var c = casesJson[i];
                c.AllowOnly("values", "clip", "behaviours");
                var vjson = c.Get("values");
                // Values pair with parameters by position, so values[v] belongs to parameters[v]
                // and the lengths must agree.
                if (vjson.Count != parameters.Length) throw vjson.Fail($"expected {parameters.Length} values, one per parameter");
                var values = new int[parameters.Length];
                for (int v = 0; v < values.Length; v++) values[v] = vjson[v].Int();
                // Only a full match counts as a duplicate: [1, 2] beside [1, 3] is fine, while a
                // second [1, 2] fails and names the earlier case.
                for (int k = 0; k < i; k++)
                    if (cases[k].Values.AsSpan().SequenceEqual(values)) throw vjson.Fail($"cases[{k}] already has these values");
                cases[i] = new SelectCase { Values = values, Clip = ClipMotion(c.Get("clip")), Behaviours = Behaviours(c) };
            }
            return new SelectMotion(parameters, cases);
        }

        AnimatorTransition ReadTransition(AssetJson t, AnimatorLayer layer)
        {
            int to = StateRef(layer, t.Get("to"));
            var conditions = new List<AnimatorCondition>();
            if (t.TryGet("when", out var when))
                foreach (var c in when.Items()) conditions.Add(ReadCondition(c));
            // Presence is kept apart from the value because an exit time of 0 is legal and differs
            // from having none.
            bool hasExit = t.TryGet("exitTime", out var e);
            float exit = hasExit ? e.Float() : 0;
            if (hasExit && exit < 0) throw e.Fail("an exit time is a normalised time of 0 or more");
            // An empty "when" list counts as no conditions, so it needs an exit time as well.
            if (!hasExit && conditions.Count == 0) throw t.Fail("a transition needs conditions (\"when\") or an \"exitTime\"");
            float duration = t.FloatOr("duration", 0.1f);
            if (duration < 0) throw t.Get("duration").Fail("a duration is 0 seconds or more");
            return new AnimatorTransition
            {
                To = to, Conditions = conditions.ToArray(), HasExitTime = hasExit, ExitTime = exit, Duration = duration,
                Offset = t.FloatOr("offset", 0), ToSelf = t.BoolOr("toSelf", false),
            };
        }

        /// <summary>
        /// Turns one test into a parameter index, a mode and a number; which keys are legal depends
        /// on the parameter's type.
        /// </summary>
        AnimatorCondition ReadCondition(AssetJson c)
        {
            c.AllowOnly("parameter", "is", "equals", "notEquals", "greater", "less");
            var pjson = c.Get("parameter");
            int p = Parameter(pjson, AnimatorParameterType.Float, AnimatorParameterType.Int, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
            var type = _parameters[p].Type;
            int tests = (c.Has("is") ? 1 : 0) + (c.Has("equals") ? 1 : 0) + (c.Has("notEquals") ? 1 : 0) + (c.Has("greater") ? 1 : 0) + (c.Has("less") ? 1 : 0);
            if (tests > 1) throw c.Fail("a condition makes one test");
            string pname = _parameters[p].Name;
            switch (type)
            {
                case AnimatorParameterType.Trigger:
                    if (tests > 0) throw c.Fail($"\"{pname}\" is a trigger: the condition is just its name");
                    // If is shared with bools, and the 0 only fills the number that this mode has
                    // no authored value for.
                    return new AnimatorCondition(p, ConditionMode.If, 0);
                case AnimatorParameterType.Bool:
                    // With no test at all a bool is expected to be true, so naming just the
                    // parameter gives If and "is": false gives IfNot.
                    if (tests > 0 && !c.Has("is")) throw c.Fail($"\"{pname}\" is a bool: test it with \"is\"");
                    return new AnimatorCondition(p, c.BoolOr("is", true) ? ConditionMode.If : ConditionMode.IfNot, 0);
                case AnimatorParameterType.Int:
                    // Equality is offered for ints only and needs a whole number, so 1.5 is
                    // refused here. Without either key, control leaves the switch for the ordering
                    // tests shared with floats.
                    if (c.TryGet("equals", out var eq)) return new AnimatorCondition(p, ConditionMode.Equals, eq.Int());
                    if (c.TryGet("notEquals", out var ne)) return new AnimatorCondition(p, ConditionMode.NotEquals, ne.Int());
                    break;
            }
            // Reached by ints and floats alike; an int parameter may be compared with a fraction,
            // such as "greater": 1.5.
            if (c.TryGet("greater", out var g)) return new AnimatorCondition(p, ConditionMode.Greater, g.Float());
            if (c.TryGet("less", out var l)) return new AnimatorCondition(p, ConditionMode.Less, l.Float());
            // Reached when no test was given or when the one given does not suit the type, such as
            // "equals" on a float.
            throw c.Fail(type == AnimatorParameterType.Int
                ? $"\"{pname}\" is an int: test it with \"equals\", \"notEquals\", \"greater\" or \"less\""
                : $"\"{pname}\" is a float: test it with \"greater\" or \"less\"");
        }
    }
}
