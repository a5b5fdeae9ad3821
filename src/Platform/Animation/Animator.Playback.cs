namespace FeverBoard.Platform.Animation;

public partial class Animator
{
    private Playback _current;
    private Playback _next;
    private bool _fading;
    private double _fadeElapsed;
    private float _fadeDuration;

    /// <summary>Bumped whenever code jumps to a state, so an advance interrupted by an event handler stops.</summary>
    private int _generation;

    /// <summary>Switches to <paramref name="stateName"/> at once, at <paramref name="normalizedTime"/>, ending any cross-fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Play(Hash(stateName), normalizedTime, stateName);

    /// <inheritdoc cref="Play(string, float)"/>
    public void Play(int stateHash, float normalizedTime = 0f) => Play(stateHash, normalizedTime, null);

    /// <summary>
    /// Frame step 7: advances by <paramref name="deltaTime"/> (already multiplied by <see cref="Speed"/>), fires events,
    /// writes the pose. Transitions are tried before the advance, so a trigger set in this frame's hooks plays at once,
    /// and again after it, so an exit time that this advance reaches leaves the state in this frame, after its events.
    /// </summary>
    internal void Step(float deltaTime)
    {
        CompiledController? c = Compiled();
        if (c is null)
        {
            return;
        }
        if (!_poseBound)
        {
            BindPose(c);
        }
        bool took = !_fading && TryTransition(c, afterAdvance: false);
        double delta = deltaTime;
        Advance(ref _current, c.States[_current.State], delta);
        if (_fading)
        {
            Advance(ref _next, c.States[_next.State], delta);
            _fadeElapsed += Math.Abs(delta);
        }
        int generation = _generation;
        if (!FireEvents(c, _current, generation) || (_fading && !FireEvents(c, _next, generation)))
        {
            return;
        }
        _current.Fresh = false;
        _next.Fresh = false;
        if (_fading && _fadeElapsed >= _fadeDuration)
        {
            _current = _next;
            _fading = false;
        }
        if (!_fading && !took)
        {
            // The state taken here starts its time in the next frame.
            TryTransition(c, afterAdvance: true);
        }
        ApplyPose(c);
    }

    private void Play(int stateHash, float normalizedTime, string? name)
    {
        CompiledController? c = Compiled();
        if (c is null || !c.StateByHash.TryGetValue(stateHash, out int state))
        {
            Log.Warning($"{this}: no state {(name is null ? $"with hash {stateHash}" : $"'{name}'")} to play.");
            return;
        }
        _current = new Playback(state, normalizedTime);
        _fading = false;
        _generation++;
    }

    private void ResetPlayback(int state)
    {
        _current = new Playback(state, 0.0);
        _fading = false;
        _generation++;
    }

    private bool TryTransition(CompiledController c, bool afterAdvance)
    {
        CompiledTransition[] any = c.AnyState;
        for (int i = 0; i < any.Length; i++)
        {
            CompiledTransition t = any[i];
            if ((t.Destination != _current.State || t.CanTransitionToSelf) && Holds(c, t, afterAdvance))
            {
                Take(t);
                return true;
            }
        }
        CompiledTransition[] own = c.States[_current.State].Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (Holds(c, own[i], afterAdvance))
            {
                Take(own[i]);
                return true;
            }
        }
        return false;
    }

    private bool Holds(CompiledController c, CompiledTransition t, bool afterAdvance)
    {
        if (t.HasExitTime && !ExitTimeReached(c.States[_current.State], t.ExitTime, afterAdvance))
        {
            return false;
        }
        CompiledCondition[] conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            CompiledCondition k = conditions[i];
            bool holds = k.Mode switch
            {
                AnimatorConditionMode.If => _bools[k.Parameter],
                AnimatorConditionMode.IfNot => !_bools[k.Parameter],
                AnimatorConditionMode.Greater => _floats[k.Parameter] > k.Threshold,
                _ => _floats[k.Parameter] < k.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    private bool ExitTimeReached(CompiledState s, float exitTime, bool afterAdvance)
    {
        if (s.Loop && exitTime < 1f)
        {
            // Reached once in every loop: in the advance that carried the time past exitTime (+ a whole number).
            return afterAdvance && Math.Floor(_current.Time - exitTime) > Math.Floor(_current.PreviousTime - exitTime);
        }
        return _current.Time >= exitTime;
    }

    private void Take(CompiledTransition t)
    {
        CompiledCondition[] conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].Type == AnimatorParameterType.Trigger)
            {
                _bools[conditions[i].Parameter] = false;
            }
        }
        StartTransition(t.Destination, t.Duration);
    }

    private void StartTransition(int destination, float duration)
    {
        if (duration > 0f)
        {
            _next = new Playback(destination, 0.0);
            _fading = true;
            _fadeElapsed = 0.0;
            _fadeDuration = duration;
        }
        else
        {
            _current = new Playback(destination, 0.0);
            _fading = false;
        }
    }

    private void Advance(ref Playback p, CompiledState s, double delta)
    {
        p.PreviousTime = p.Time;
        p.Time += delta * s.Speed / StateLength(s);
    }

    /// <summary>Length in seconds of a state at speed 1: its clips' lengths weighted by the blend (1 s for an empty state).</summary>
    private float StateLength(CompiledState s)
    {
        float length = 0f;
        for (int i = 0; i < s.Motions.Length; i++)
        {
            length += MotionWeight(s, i) * s.Motions[i].Clip.Length;
        }
        return length > 0f ? length : 1f;
    }

    /// <summary>Weight of motion <paramref name="i"/> of a state: 1 for a lone clip, else by the 1D blend's float parameter.</summary>
    private float MotionWeight(CompiledState s, int i)
    {
        CompiledMotion[] m = s.Motions;
        if (s.BlendParameter < 0 || m.Length == 1)
        {
            return 1f;
        }
        float v = _floats[s.BlendParameter];
        int last = m.Length - 1;
        if (v <= m[0].Threshold)
        {
            return i == 0 ? 1f : 0f;
        }
        if (v >= m[last].Threshold)
        {
            return i == last ? 1f : 0f;
        }
        float t = m[i].Threshold;
        if (i > 0 && v >= m[i - 1].Threshold && v <= t)
        {
            return (v - m[i - 1].Threshold) / (t - m[i - 1].Threshold);
        }
        if (i < last && v >= t && v <= m[i + 1].Threshold)
        {
            return (m[i + 1].Threshold - v) / (m[i + 1].Threshold - t);
        }
        return 0f;
    }

    /// <summary>
    /// A state being played: its index, its normalized time now and before the last step, and whether that step was
    /// its first (whose starting time counts as passed, so an event at the start fires).
    /// </summary>
    private struct Playback(int state, double time)
    {
        internal int State = state;
        public double Time = time;
        internal double PreviousTime = time;
        internal bool Fresh = true;
    }
}
