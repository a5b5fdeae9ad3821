using System.Reflection;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Animation;

public partial class Animator
{
    private readonly Dictionary<string, Receiver[]> _receivers = new(StringComparer.Ordinal);
    private int _receiversComponentCount = -1;

    /// <summary>
    /// Fires the events of the state's leading clip that the last step passed, once per loop, in time order.
    /// False when a handler jumped the animator to another state or destroyed it, so the step must stop.
    /// </summary>
    private bool FireEvents(CompiledController c, in Playback p, int generation)
    {
        CompiledState s = c.States[p.State];
        if (s.Motions.Length == 0 || p.Time == p.PreviousTime)
        {
            return true;
        }
        // In a blend only the heaviest clip speaks, so one footstep is not heard twice.
        int lead = 0;
        for (int i = 1; i < s.Motions.Length; i++)
        {
            if (MotionWeight(s, i) > MotionWeight(s, lead))
            {
                lead = i;
            }
        }
        AnimationClip clip = s.Motions[lead].Clip;
        AnimationEvent[] events = clip.SortedEvents;
        if (events.Length == 0)
        {
            return true;
        }
        float length = clip.Length;
        double from = p.PreviousTime;
        double to = p.Time;
        bool forward = to > from;
        // Events stand at whole loops plus their place in the clip; a state that does not loop has loop 0 only.
        long firstLoop = s.Loop ? (long)Math.Floor(Math.Min(from, to)) : 0;
        long lastLoop = s.Loop ? (long)Math.Floor(Math.Max(from, to)) : 0;
        for (long k = forward ? firstLoop : lastLoop; forward ? k <= lastLoop : k >= firstLoop; k += forward ? 1 : -1)
        {
            for (int j = 0; j < events.Length; j++)
            {
                AnimationEvent e = events[forward ? j : events.Length - 1 - j];
                double at = k + (length > 0f ? e.Time / length : 0.0);
                bool passed = forward ? at >= from && at < to : at <= from && at > to;
                if (passed)
                {
                    Call(e);
                    if (_generation != generation || IsDestroyed)
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }

    private void Call(AnimationEvent e)
    {
        IReadOnlyList<Component> components = SceneObject.Components;
        if (components.Count != _receiversComponentCount)
        {
            // Components came or went: methods are looked up again.
            _receivers.Clear();
            _receiversComponentCount = components.Count;
        }
        if (!_receivers.TryGetValue(e.Function, out Receiver[]? receivers))
        {
            receivers = Resolve(components, e.Function);
            _receivers.Add(e.Function, receivers);
            if (receivers.Length == 0)
            {
                Log.Warning($"{this}: animation event '{e.Function}' has no receiver: no component of '{Name}' has a public {e.Function}(int) or {e.Function}().");
            }
        }
        foreach (Receiver r in receivers)
        {
            if (r.Owner.IsDestroyed)
            {
                continue;
            }
            try
            {
                r.Call(e.IntParameter);
            }
            catch (Exception ex)
            {
                // One failing receiver must not stop the others or the animator.
                Log.Error($"Animation event {e.Function}({e.IntParameter}) on {r.Owner} failed: {ex}");
            }
        }
    }

    private static Receiver[] Resolve(IReadOnlyList<Component> components, string function)
    {
        var found = new List<Receiver>();
        foreach (Component component in components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            Type type = component.GetType();
            MethodInfo? withInt = type.GetMethod(function, BindingFlags.Public | BindingFlags.Instance, [typeof(int)]);
            if (withInt is not null)
            {
                found.Add(new Receiver(component, Bind(withInt, component, withArgument: true)));
                continue;
            }
            MethodInfo? bare = type.GetMethod(function, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (bare is not null)
            {
                found.Add(new Receiver(component, Bind(bare, component, withArgument: false)));
            }
        }
        return [.. found];
    }

    private static Action<int> Bind(MethodInfo method, Component target, bool withArgument)
    {
        if (method.ReturnType == typeof(void))
        {
            if (withArgument)
            {
                return method.CreateDelegate<Action<int>>(target);
            }
            Action bare = method.CreateDelegate<Action>(target);
            return _ => bare();
        }
        // A method that returns something: called by reflection (rare in content, so its cost is accepted).
        return withArgument ? value => method.Invoke(target, [value]) : _ => method.Invoke(target, null);
    }

    private readonly record struct Receiver(Component Owner, Action<int> Call);
}
