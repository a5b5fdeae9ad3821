using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Animation;

/// <summary>Advances every enabled, active animator of an engine at frame step 7, in creation order.</summary>
public sealed class AnimatorSystem
{
    // Kept sorted by instance id (creation order) as animators are enabled and disabled; nothing is searched per frame.
    private readonly List<Animator?> _animators = [];
    private readonly List<Animator> _enabledDuringAdvance = [];
    private bool _advancing;
    private int _holes;

    internal AnimatorSystem(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>How many animators are enabled and active.</summary>
    public int Count => _animators.Count - _holes + _enabledDuringAdvance.Count;

    internal void Add(Animator animator)
    {
        if (_advancing)
        {
            // It starts playing next frame; the list is not reordered under the running loop.
            _enabledDuringAdvance.Add(animator);
            return;
        }
        Insert(animator);
    }

    internal void Remove(Animator animator)
    {
        if (_enabledDuringAdvance.Remove(animator))
        {
            return;
        }
        int i = _animators.IndexOf(animator);
        if (i < 0)
        {
            return;
        }
        if (_advancing)
        {
            _animators[i] = null;
            _holes++;
        }
        else
        {
            _animators.RemoveAt(i);
        }
    }

    internal void Advance(float deltaTime)
    {
        _advancing = true;
        try
        {
            for (int i = 0; i < _animators.Count; i++)
            {
                Animator? a = _animators[i];
                if (a is null || !a.IsActiveAndEnabled)
                {
                    continue;
                }
                try
                {
                    a.Step(deltaTime * a.Speed);
                }
                catch (Exception e)
                {
                    // One broken animator must not stop the others.
                    Engine.ReportPlayFault("Advancing its Animator", a.SceneObject, e);
                }
            }
        }
        finally
        {
            _advancing = false;
            if (_holes > 0)
            {
                _animators.RemoveAll(static a => a is null);
                _holes = 0;
            }
            foreach (Animator a in _enabledDuringAdvance)
            {
                Insert(a);
            }
            _enabledDuringAdvance.Clear();
        }
    }

    private void Insert(Animator animator)
    {
        int lo = 0;
        int hi = _animators.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_animators[mid]!.InstanceId < animator.InstanceId)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        if (lo < _animators.Count && ReferenceEquals(_animators[lo], animator))
        {
            return;
        }
        _animators.Insert(lo, animator);
    }
}
