/*
 * Turns a designer's controller into index-based data in one pass: names of states, parameters and
 * clips are checked and replaced by array positions. Compile runs the steps in a fixed order,
 * because blends need the parameters and clips, and transitions need all state names. While states
 * are compiled, AddMotion gathers clips and pose bindings in the instance's fields, which Compile
 * copies into the result at the end. Those fields are not cleared between calls, so an instance is
 * meant for one controller and one compile. The first problem found throws through Error, so no
 * partly built controller is returned.
 */
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Platform.Animation;

/// <summary>Checks a controller's data and builds its <see cref="CompiledController"/>; every error names the file, the line and the JSON path.</summary>
internal sealed class ControllerCompiler(AnimatorController controller, AssetRegistry? assets, bool resolveClips)
{
    private readonly AssetSource _source = controller.Source
        ?? AssetSource.Unread(controller.SourceFile.Length > 0 ? controller.SourceFile : controller.ToString());
    /// <summary>
    /// Clips in order of first use by a state; a clip listed in the controller but not played by a
    /// state stays out.
    /// </summary>
    private readonly List<AnimationClip> _clips = [];
    private readonly List<PoseBinding> _bindings = [];
    /// <summary>
    /// Position in _bindings of each binding. Both collections grow together in AddMotion, so a
    /// stored index stays valid.
    /// </summary>
    private readonly Dictionary<PoseBinding, int> _bindingIndex = [];

    public CompiledController Compile()
    {
        // Parameters and own clips come before the states, since CompileState looks both up.
        CompiledParameter[] parameters = CompileParameters(out Dictionary<int, int> parameterByHash);
        Dictionary<string, AnimationClip> ownClips = OwnClips();
        if (controller.States.Count == 0)
        {
            throw Error("$.states", "the controller has no states");
        }
        var states = new CompiledState[controller.States.Count];
        var stateByHash = new Dictionary<int, int>();
        var stateByName = new Dictionary<string, int>(StringComparer.Ordinal);
        // Starts at 1, so the result is at least 1 even when no state has a clip.
        int maxMotions = 1;
        for (int i = 0; i < states.Length; i++)
        {
            string at = $"$.states[{i}]";
            AnimatorState s = controller.States[i] ?? throw Error(at, "is empty");
            if (string.IsNullOrEmpty(s.Name))
            {
                throw Error($"{at}.name", "a state needs a name");
            }
            // The name test catches exact repeats. The hash test also rejects two different names
            // with one hash, which a lookup by hash could not tell apart.
            if (!stateByName.TryAdd(s.Name, i) || !stateByHash.TryAdd(Animator.Hash(s.Name), i))
            {
                throw Error($"{at}.name", $"a state named {Quote.Text(s.Name)} comes earlier (or shares its hash)");
            }
            // Only NaN and the infinities are refused; zero and negative speeds pass.
            if (!float.IsFinite(s.Speed))
            {
                throw Error($"{at}.speed", "must be a finite number");
            }
            states[i] = CompileState(s, at, parameters, parameterByHash, ownClips);
            maxMotions = Math.Max(maxMotions, states[i].Motions.Length);
        }
        // An empty default state name leaves index 0, the first state in the file.
        int defaultState = 0;
        if (!string.IsNullOrEmpty(controller.DefaultState) && !stateByName.TryGetValue(controller.DefaultState, out defaultState))
        {
            throw Error("$.defaultState", $"no state is named {Quote.Text(controller.DefaultState)}");
        }
        // Transitions are sorted into one list per source state, plus one for any state. Each list
        // keeps file order: with sources A, B, A, state A gets transitions 0 and 2 in that order.
        var any = new List<CompiledTransition>();
        var from = new List<CompiledTransition>[states.Length];
        for (int i = 0; i < from.Length; i++)
        {
            from[i] = [];
        }
        for (int i = 0; i < controller.Transitions.Count; i++)
        {
            string at = $"$.transitions[{i}]";
            AnimatorTransition t = controller.Transitions[i] ?? throw Error(at, "is empty");
            CompiledTransition compiled = CompileTransition(t, at, stateByName, parameters, parameterByHash);
            // The any-state marker is tested before the names, so a state that bears the marker as
            // its name cannot be a source by it.
            if (t.From == AnimatorTransition.AnyState)
            {
                any.Add(compiled);
            }
            else if (stateByName.TryGetValue(t.From ?? "", out int source))
            {
                from[source].Add(compiled);
            }
            else
            {
                throw Error($"{at}.from", $"no state is named {Quote.Text(t.From)} (\"*\" means any state)");
            }
        }
        for (int i = 0; i < states.Length; i++)
        {
            // The transitions are attached last because they may point to a state further down the
            // list, whose index is known only once all states are compiled.
            states[i].Transitions = [.. from[i]];
        }
        return new CompiledController
        {
            Source = controller,
            Parameters = parameters,
            ParameterByHash = parameterByHash,
            States = states,
            StateByHash = stateByHash,
            AnyState = [.. any],
            DefaultState = defaultState,
            Clips = [.. _clips],
            Bindings = [.. _bindings],
            MaxMotions = maxMotions,
        };
    }

    /// <summary>
    /// Array position is the parameter's index, which conditions and blends store in place of the
    /// name. The hash map leads to the same index, so neither may be reordered afterwards.
    /// </summary>
    private CompiledParameter[] CompileParameters(out Dictionary<int, int> byHash)
    {
        var result = new CompiledParameter[controller.Parameters.Count];
        byHash = [];
        for (int i = 0; i < result.Length; i++)
        {
            string at = $"$.parameters[{i}]";
            AnimatorParameter p = controller.Parameters[i] ?? throw Error(at, "is empty");
            if (string.IsNullOrEmpty(p.Name))
            {
                throw Error($"{at}.name", "a parameter needs a name");
            }
            if (!Enum.IsDefined(p.Type))
            {
                throw Error($"{at}.type", "is not a parameter type");
            }
            // A hash clash between two different names is refused just like a repeated name,
            // keeping one index per hash.
            if (!byHash.TryAdd(Animator.Hash(p.Name), i))
            {
                throw Error($"{at}.name", $"a parameter named {Quote.Text(p.Name)} comes earlier (or shares its hash)");
            }
            result[i] = new CompiledParameter(p.Name, p.Type, p.DefaultBool, p.DefaultFloat);
        }
        return result;
    }

    /// <summary>
    /// Collects the clips defined inside the controller by name and prepares them, so that faults
    /// in a clip are reported even if no state plays it.
    /// </summary>
    private Dictionary<string, AnimationClip> OwnClips()
    {
        var own = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        for (int i = 0; i < controller.Clips.Count; i++)
        {
            string at = $"$.clips[{i}]";
            AnimationClip clip = controller.Clips[i] ?? throw Error(at, "is empty");
            if (string.IsNullOrEmpty(clip.Name) || !own.TryAdd(clip.Name, clip))
            {
                throw Error($"{at}.name", $"clips need distinct names ({Quote.Text(clip.Name)})");
            }
            clip.Prepare(_source, at);
        }
        return own;
    }

    /// <summary>
    /// Blend and clip exclude each other, and a state with neither is valid and gets no motions.
    /// BlendParameter stays -1 unless the state has blend entries.
    /// </summary>
    private CompiledState CompileState(
        AnimatorState s,
        string at,
        CompiledParameter[] parameters,
        Dictionary<int, int> parameterByHash,
        Dictionary<string, AnimationClip> ownClips)
    {
        var motions = new List<CompiledMotion>();
        int blendParameter = -1;
        if (s.Blend.Count > 0)
        {
            if (!string.IsNullOrEmpty(s.Clip))
            {
                throw Error($"{at}.clip", "a state plays either a clip or a blend, not both");
            }
            blendParameter = Parameter(s.BlendParameter, $"{at}.blendParameter", parameters, parameterByHash);
            if (parameters[blendParameter].Type != AnimatorParameterType.Float)
            {
                throw Error($"{at}.blendParameter", $"{Quote.Text(s.BlendParameter)} is not a float parameter");
            }
            for (int j = 0; j < s.Blend.Count; j++)
            {
                string mat = $"{at}.blend[{j}]";
                AnimatorBlendMotion m = s.Blend[j] ?? throw Error(mat, "is empty");
                // Written as a negated "greater than" so that equal thresholds fail too: 0, 0.5,
                // 0.5 throws at blend[2]. The previous entry is known to be non-null, as the loop
                // has already checked it.
                if (!float.IsFinite(m.Threshold) || (j > 0 && !(m.Threshold > s.Blend[j - 1].Threshold)))
                {
                    throw Error($"{mat}.threshold", "thresholds must rise from one blend entry to the next");
                }
                AddMotion(motions, m.Clip, m.Threshold, $"{mat}.clip", ownClips);
            }
        }
        else if (!string.IsNullOrEmpty(s.Clip))
        {
            // A single clip has no position in a blend, so its threshold is just 0.
            AddMotion(motions, s.Clip, 0f, $"{at}.clip", ownClips);
        }
        return new CompiledState
        {
            Name = s.Name,
            NameHash = Animator.Hash(s.Name),
            Speed = s.Speed,
            Loop = s.Loop,
            Motions = [.. motions],
            BlendParameter = blendParameter,
        };
    }

    /// <summary>
    /// Resolves one clip name and appends it to motions. With resolveClips off, an unknown clip is
    /// skipped, so a state can end with fewer motions than it has blend entries, or with none.
    /// </summary>
    private void AddMotion(List<CompiledMotion> motions, string clipName, float threshold, string at, Dictionary<string, AnimationClip> ownClips)
    {
        if (string.IsNullOrEmpty(clipName))
        {
            throw Error(at, "names no clip");
        }
        // The controller's own clips win over a registry asset of the same name. A null registry
        // counts as "not found".
        if (!ownClips.TryGetValue(clipName, out AnimationClip? clip) && !(assets?.TryGet(clipName, out clip) ?? false))
        {
            if (resolveClips)
            {
                throw Error(at, $"no clip named {Quote.Text(clipName)} in the controller or among the clip assets");
            }
            // Checking a file on its own: the clip may be another asset, resolved when an animator plays it.
            return;
        }
        // Must run before PreparedTracks is read below. Own clips have been through it in
        // OwnClips; registry clips get here without that step.
        clip.Prepare(_source, at);
        if (!_clips.Contains(clip))
        {
            _clips.Add(clip);
        }
        PreparedTrack[] tracks = clip.PreparedTracks;
        int[] trackBindings = new int[tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            // Equal bindings from different clips share one index. If the first clip writes the
            // rotations of arm and leg, they get 0 and 1; a second clip writing leg and then head
            // gets the track bindings 1 and 2.
            PoseBinding key = tracks[i].Binding;
            if (!_bindingIndex.TryGetValue(key, out int index))
            {
                index = _bindings.Count;
                _bindings.Add(key);
                _bindingIndex.Add(key, index);
            }
            trackBindings[i] = index;
        }
        motions.Add(new CompiledMotion(clip, threshold, trackBindings));
    }

    /// <summary>
    /// Checks one transition and resolves its target and parameters to indexes. The source state is
    /// left to the caller, which picks the list to put it in.
    /// </summary>
    private CompiledTransition CompileTransition(
        AnimatorTransition t,
        string at,
        Dictionary<string, int> stateByName,
        CompiledParameter[] parameters,
        Dictionary<int, int> parameterByHash)
    {
        if (!stateByName.TryGetValue(t.To ?? "", out int destination))
        {
            throw Error($"{at}.to", $"no state is named {Quote.Text(t.To)}");
        }
        // The negated form rejects NaN as well, since NaN >= 0 is false. Zero is allowed.
        if (!(t.Duration >= 0f && float.IsFinite(t.Duration)))
        {
            throw Error($"{at}.duration", "must be a number of seconds, 0 or more");
        }
        // The exit time is checked only when it is in use; otherwise its value is passed on as it
        // stands.
        if (t.HasExitTime && !(t.ExitTime >= 0f && float.IsFinite(t.ExitTime)))
        {
            throw Error($"{at}.exitTime", "must be a normalized time, 0 or more");
        }
        if (t.Conditions.Count == 0 && !t.HasExitTime)
        {
            // It would be taken every frame.
            throw Error(at, "a transition needs a condition or an exit time");
        }
        var conditions = new CompiledCondition[t.Conditions.Count];
        for (int i = 0; i < conditions.Length; i++)
        {
            string cat = $"{at}.conditions[{i}]";
            AnimatorCondition c = t.Conditions[i] ?? throw Error(cat, "is empty");
            int p = Parameter(c.Parameter, $"{cat}.parameter", parameters, parameterByHash);
            AnimatorParameterType type = parameters[p].Type;
            // A trigger can only be tested for being set, a bool for either value, and the
            // remaining types only against a threshold.
            bool fits = type switch
            {
                AnimatorParameterType.Trigger => c.Mode == AnimatorConditionMode.If,
                AnimatorParameterType.Bool => c.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
                _ => c.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            };
            if (!fits)
            {
                throw Error($"{cat}.mode", $"{c.Mode} does not test a {type} parameter ({Quote.Text(c.Parameter)})");
            }
            // The type is copied beside the index, so the condition can be read without going back
            // to the parameter array.
            conditions[i] = new CompiledCondition(p, type, c.Mode, c.Threshold);
        }
        return new CompiledTransition(destination, conditions, t.Duration, t.HasExitTime, t.ExitTime, t.CanTransitionToSelf);
    }

    /// <summary>
    /// Finds a parameter by hash and then compares the name itself, because an unknown name may
    /// share its hash with a known one and would otherwise pick the wrong parameter. Null and empty
    /// names fail without a lookup.
    /// </summary>
    private int Parameter(string name, string at, CompiledParameter[] parameters, Dictionary<int, int> byHash)
    {
        if (!string.IsNullOrEmpty(name) && byHash.TryGetValue(Animator.Hash(name), out int index) && parameters[index].Name == name)
        {
            return index;
        }
        throw Error(at, $"no parameter is named {Quote.Text(name)}");
    }

    private SceneFileException Error(string path, string message) => _source.Error(path, message);
}
