using System.Reflection;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Animation;

public partial class Animator
{
    private readonly Dictionary<string, Receiver[]> _receivers = new(StringComparer.Ordinal);
    private Component[] _receiverComponents = [];

    /// <summary>
    /// Fires the events of the state's leading clip that the last step passed, once per loop, in time order.
    /// False when a handler jumped the animator to another state or destroyed it, so the step must stop.
    /// </summary>
    private bool FireEvents(CompiledController c, in Playback p, int generation)
    {
        CompiledState s = c.States[p.State];
        if (s.Motions.Length == 0 || (p.Time == p.PreviousTime && !p.Fresh))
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
                // An event stands in the step that reaches its time; the very first step also owns its start.
                bool passed = forward
                    ? (at > from || (p.Fresh && at == from)) && at <= to
                    : (at < from || (p.Fresh && at == from)) && at >= to;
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
        if (!SameComponents(components))
        {
            // Components came or went: methods are bound again, once.
            _receivers.Clear();
            _receiverComponents = [.. components];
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
                Engine.ReportPlayFault($"Animation event {e.Function}({e.IntParameter}) of {r.Owner.GetType().Name}", r.Owner.SceneObject, ex);
            }
        }
    }

    private bool SameComponents(IReadOnlyList<Component> components)
    {
        Component[] known = _receiverComponents;
        if (known.Length != components.Count)
        {
            return false;
        }
        for (int i = 0; i < known.Length; i++)
        {
            if (!ReferenceEquals(known[i], components[i]))
            {
                return false;
            }
        }
        return true;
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
            MethodInfo? method = type.GetMethod(function, BindingFlags.Public | BindingFlags.Instance, [typeof(int)])
                ?? type.GetMethod(function, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (method is not null && !method.ContainsGenericParameters && method.ReturnType is { IsByRef: false, IsPointer: false, IsByRefLike: false })
            {
                found.Add(new Receiver(component, Bind(method, component)));
            }
        }
        return [.. found];
    }

    /// <summary>A delegate straight to the method, made once, so a call costs no reflection and no allocation.</summary>
    private static Action<int> Bind(MethodInfo method, Component target)
    {
        bool withArgument = method.GetParameters().Length == 1;
        if (method.ReturnType == typeof(void))
        {
            if (withArgument)
            {
                return method.CreateDelegate<Action<int>>(target);
            }
            Action bare = method.CreateDelegate<Action>(target);
            return _ => bare();
        }
        // The result of a method that returns something is dropped. A reference result needs no adapter (delegates
        // are covariant in it); the value results a component method plausibly returns get a typed one, so nothing
        // is boxed; any other is called through reflection, which boxes.
        Type result = method.ReturnType;
        if (!result.IsValueType)
        {
            return Drop<object>(method, target, withArgument);
        }
        if (result == typeof(bool))
        {
            return Drop<bool>(method, target, withArgument);
        }
        if (result == typeof(int))
        {
            return Drop<int>(method, target, withArgument);
        }
        if (result == typeof(float))
        {
            return Drop<float>(method, target, withArgument);
        }
        return withArgument ? v => method.Invoke(target, [v]) : _ => method.Invoke(target, null);
    }

    private static Action<int> Drop<TResult>(MethodInfo method, Component target, bool withArgument)
    {
        if (withArgument)
        {
            Func<int, TResult> call = method.CreateDelegate<Func<int, TResult>>(target);
            return v => call(v);
        }
        Func<TResult> bare = method.CreateDelegate<Func<TResult>>(target);
        return _ => bare();
    }

    private readonly record struct Receiver(Component Owner, Action<int> Call);
}
