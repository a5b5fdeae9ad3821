using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Animation;

/// <summary>
/// Plays an animator controller asset on its object: parameters, states, transitions with cross-fades, 1D blends,
/// key-framed poses of child transforms and animation events. The engine advances it at frame step 7.
/// </summary>
public partial class Animator : Component
{
    /// <summary>The controller to play; set by the scene file, or by code (which restarts the animator).</summary>
    [DesignerField("controller")]
    public AnimatorController? Controller;

    [DesignerField("speed")]
    private float _speed = 1f;

    private CompiledController? _compiled;
    private AnimatorController? _compiledFrom;
    private bool[] _bools = [];
    private float[] _floats = [];
    private Dictionary<int, bool>? _looseBools;
    private Dictionary<int, float>? _looseFloats;
    private HashSet<int>? _warned;

    /// <summary>Playback speed multiplier; 0 holds the pose (transitions are still taken).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>The stable hash of a parameter or state name.</summary>
    public static int Hash(string name)
    {
        // FNV-1a: stable across processes, unlike string.GetHashCode.
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in name)
            {
                h = (h ^ c) * 16777619;
            }
            return h;
        }
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or until it is reset.</summary>
    public void SetTrigger(string name) => SetBool(Hash(name), true, AnimatorParameterType.Trigger, name);

    /// <inheritdoc cref="SetTrigger(string)"/>
    public void SetTrigger(int hash) => SetBool(hash, true, AnimatorParameterType.Trigger, null);

    /// <summary>Clears a trigger that no transition has consumed yet.</summary>
    public void ResetTrigger(string name) => SetBool(Hash(name), false, AnimatorParameterType.Trigger, name);

    /// <inheritdoc cref="ResetTrigger(string)"/>
    public void ResetTrigger(int hash) => SetBool(hash, false, AnimatorParameterType.Trigger, null);

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    internal bool IsTriggerSet(string name) => GetBool(Hash(name), AnimatorParameterType.Trigger, name);

    /// <inheritdoc cref="IsTriggerSet(string)"/>
    internal bool IsTriggerSet(int hash) => GetBool(hash, AnimatorParameterType.Trigger, null);

    /// <summary>Sets a bool parameter; unlike a trigger it keeps its value when a transition tests it.</summary>
    public void SetBool(string name, bool value) => SetBool(Hash(name), value, AnimatorParameterType.Bool, name);

    /// <inheritdoc cref="SetBool(string, bool)"/>
    public void SetBool(int hash, bool value) => SetBool(hash, value, AnimatorParameterType.Bool, null);

    /// <summary>A bool parameter's value (or whether a trigger is set); false when the controller has no such parameter.</summary>
    internal bool GetBool(string name) => GetBool(Hash(name), AnimatorParameterType.Bool, name);

    /// <inheritdoc cref="GetBool(string)"/>
    internal bool GetBool(int hash) => GetBool(hash, AnimatorParameterType.Bool, null);

    /// <summary>Sets a float parameter, read by blends and float conditions at the next advance.</summary>
    public void SetFloat(string name, float value) => SetFloat(Hash(name), value, name);

    /// <inheritdoc cref="SetFloat(string, float)"/>
    public void SetFloat(int hash, float value) => SetFloat(hash, value, null);

    /// <summary>A float parameter's value; 0 when the controller has no such parameter.</summary>
    internal float GetFloat(string name) => GetFloat(Hash(name), name);

    /// <inheritdoc cref="GetFloat(string)"/>
    internal float GetFloat(int hash) => GetFloat(hash, null);

    /// <summary>Every clip the controller's states play, each once.</summary>
    public IReadOnlyList<AnimationClip> Clips => Compiled()?.Clips ?? [];

    /// <summary>The current state of layer 0 (during a cross-fade, the state being left): name, hash, normalized time, length.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        CheckLayer(layer);
        CompiledController? c = Compiled();
        return c is null ? new AnimatorStateInfo("", 0, 0f, 0f) : Info(c, _current);
    }

    /// <summary>The state a cross-fade of layer 0 leads to; an empty info when no cross-fade runs.</summary>
    internal AnimatorStateInfo GetNextStateInfo(int layer = 0)
    {
        CheckLayer(layer);
        CompiledController? c = Compiled();
        return c is null || !_fading ? new AnimatorStateInfo("", 0, 0f, 0f) : Info(c, _next);
    }

    /// <summary>Whether layer 0 is cross-fading between two states.</summary>
    internal bool IsInTransition(int layer = 0)
    {
        CheckLayer(layer);
        return Compiled() is not null && _fading;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the clips that play in the current state of <paramref name="layer"/>, with their weights.</summary>
    public void GetCurrentClips(int layer, List<AnimatorClipInfo> results)
    {
        CheckLayer(layer);
        results.Clear();
        CompiledController? c = Compiled();
        if (c is null)
        {
            return;
        }
        CompiledState s = c.States[_current.State];
        for (int i = 0; i < s.Motions.Length; i++)
        {
            float w = MotionWeight(s, i);
            if (w > 0f)
            {
                results.Add(new AnimatorClipInfo(s.Motions[i].Clip, w));
            }
        }
    }

    protected internal override void OnEnabled() => Engine.Animators.Add(this);

    protected internal override void OnDisabled() => Engine.Animators.Remove(this);

    private static void CheckLayer(int layer)
    {
        if (layer != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Animators have one layer, 0.");
        }
    }

    private AnimatorStateInfo Info(CompiledController c, in Playback p)
    {
        CompiledState s = c.States[p.State];
        return new AnimatorStateInfo(s.Name, s.NameHash, (float)p.Time, StateLength(s));
    }

    /// <summary>The compiled controller, rebuilt (and the animator restarted) when <see cref="Controller"/> changed; null without a usable one.</summary>
    private CompiledController? Compiled()
    {
        if (ReferenceEquals(Controller, _compiledFrom))
        {
            return _compiled;
        }
        _compiledFrom = Controller;
        _compiled = null;
        _poseBound = false;
        if (Controller is null)
        {
            return null;
        }
        try
        {
            _compiled = Controller.Compile(Engine.Assets);
        }
        catch (SceneFileException e)
        {
            Log.Error($"{this} cannot play {Controller}: {e.Message}");
            return null;
        }
        int n = _compiled.Parameters.Length;
        _bools = new bool[n];
        _floats = new float[n];
        for (int i = 0; i < n; i++)
        {
            _bools[i] = _compiled.Parameters[i].DefaultBool;
            _floats[i] = _compiled.Parameters[i].DefaultFloat;
        }
        _looseBools = null;
        _looseFloats = null;
        ResetPlayback(_compiled.DefaultState);
        return _compiled;
    }

    /// <summary>
    /// The index of a declared parameter of <paramref name="type"/>; -1 when the controller lacks it, -2 when it has
    /// another type (warning once per name, so a per-frame setter neither floods the log nor allocates).
    /// </summary>
    private int Parameter(int hash, AnimatorParameterType type, string? name, bool alsoTrigger = false)
    {
        CompiledController? c = Compiled();
        if (c is null)
        {
            return -1;
        }
        if (c.ParameterByHash.TryGetValue(hash, out int i))
        {
            AnimatorParameterType actual = c.Parameters[i].Type;
            if (actual == type || (alsoTrigger && actual == AnimatorParameterType.Trigger))
            {
                return i;
            }
            if (FirstWarning(hash))
            {
                Log.Warning($"{this}: parameter '{c.Parameters[i].Name}' of {c.Source} is a {actual}, not a {type}.");
            }
            return -2;
        }
        if (FirstWarning(hash))
        {
            Log.Warning($"{this}: {c.Source} has no {type} parameter {(name is null ? $"with hash {hash}" : $"'{name}'")}.");
        }
        return -1;
    }

    private bool FirstWarning(int hash) => (_warned ??= []).Add(hash);

    private void SetBool(int hash, bool value, AnimatorParameterType type, string? name)
    {
        int i = Parameter(hash, type, name);
        if (i >= 0)
        {
            _bools[i] = value;
        }
        else if (i == -1)
        {
            // Kept without a controller (or a declaration) so that reads give back what was set.
            (_looseBools ??= [])[hash] = value;
        }
    }

    private bool GetBool(int hash, AnimatorParameterType type, string? name)
    {
        int i = Parameter(hash, type, name, alsoTrigger: true);
        if (i >= 0)
        {
            return _bools[i];
        }
        return _looseBools is not null && _looseBools.TryGetValue(hash, out bool v) && v;
    }

    private void SetFloat(int hash, float value, string? name)
    {
        int i = Parameter(hash, AnimatorParameterType.Float, name);
        if (i >= 0)
        {
            _floats[i] = value;
        }
        else if (i == -1)
        {
            (_looseFloats ??= [])[hash] = value;
        }
    }

    private float GetFloat(int hash, string? name)
    {
        int i = Parameter(hash, AnimatorParameterType.Float, name);
        if (i >= 0)
        {
            return _floats[i];
        }
        return _looseFloats is not null && _looseFloats.TryGetValue(hash, out float v) ? v : 0f;
    }
}
