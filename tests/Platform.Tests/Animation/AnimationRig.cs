/*
 * Provides the shared fixture for animator tests: a headless engine with one animated model, a
 * probe that records animation events, and short factories for clips, tracks, states and
 * transitions. A test builds a controller with the static helpers, hands it to the constructor,
 * runs frames and reads the state name, normalized time or board position. The rig owns its host,
 * so the test must dispose it.
 */
using System.Numerics;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Animation;

/// <summary>Receives animation events the way the game's controller does, without allocating per call.</summary>
internal sealed class EventProbe : Component
{
    /// <summary>
    /// Room for 64 calls is reserved up front, so recording allocates nothing until that many have
    /// arrived.
    /// </summary>
    public readonly List<(long Frame, int Value)> Calls = new(64);

    /// <summary>
    /// Clips built by Hold name this method in their events, and the event's IntParameter arrives
    /// as index. The frame number is kept with it so that tests can check when an event fired.
    /// </summary>
    public void KeyFrameCall(int index) => Calls.Add((Engine.Time.FrameCount, index));
}

/// <summary>A model with an animator on its root and a child "Board" that the test clips move along X.</summary>
internal sealed class AnimationRig : IDisposable
{
    public AnimationRig(AnimatorController? controller, bool withProbe = true)
    {
        Host = new HeadlessHost();
        // The listener is attached before any object exists, so messages logged during
        // construction are kept as well. Logs is filled by its initializer before this body runs.
        Host.Engine.Log.Listen((level, message) => Logs.Add($"{level}: {message}"));
        using (Host.Engine.BeginConstruction())
        {
            SceneObject model = Host.Engine.CreateObject("model");
            // Track paths start below the animator's own object, so this child is reached as plain
            // "Board".
            Board = Host.Engine.CreateObject("Board", model.Transform).Transform;
            Animator = model.AddComponent<Animator>();
            // A null controller is allowed; the parameter test uses it to check an animator that
            // has nothing to play.
            Animator.Controller = controller;
            Probe = withProbe ? model.AddComponent<EventProbe>() : null;
        }
    }

    public HeadlessHost Host { get; }

    public Animator Animator { get; }

    public Transform Board { get; }

    public EventProbe? Probe { get; }

    public List<string> Logs { get; } = [];

    /// <summary>
    /// Reads layer 0. During a cross-fade this is still the state being left, and without a
    /// controller it is an empty string.
    /// </summary>
    public string CurrentState => Animator.GetCurrentStateInfo(0).Name;

    /// <summary>
    /// Counts loops as well as the place within one: 2.5 means two full loops and half of the
    /// third.
    /// </summary>
    public float NormalizedTime => Animator.GetCurrentStateInfo(0).NormalizedTime;

    public float BoardX => Board.LocalPosition.X;

    public void Dispose() => Host.Dispose();

    /// <summary>Runs frames of an exactly representable step, so times add up without rounding.</summary>
    public void Run(int frames, float dt = 0.125f) => Host.Run(frames, dt);

    /// <summary>A clip that holds the board at <paramref name="x"/>; optionally with events.</summary>
    public static AnimationClip Hold(string name, float x, float length = 1f, params (float Time, int Value)[] events)
    {
        var clip = new AnimationClip { Name = name, Length = length };
        // A single key at time 0 gives the same pose at any time, so the board's X tells which
        // clip plays and with what weight.
        clip.Tracks.Add(Track("Board", AnimatedProperty.LocalPosition, KeyInterpolation.Linear, (0f, [x, 0f, 0f])));
        foreach ((float time, int value) in events)
        {
            // Using nameof keeps the event tied to the probe's method if that is renamed.
            clip.Events.Add(new AnimationEvent { Time = time, Function = nameof(EventProbe.KeyFrameCall), IntParameter = value });
        }
        return clip;
    }

    public static AnimationTrack Track(string path, AnimatedProperty property, KeyInterpolation interpolation, params (float Time, float[] Value)[] keys)
    {
        // The property is stored by its name, as in JSON, so code and files give the track the
        // same text.
        var track = new AnimationTrack { Path = path, Property = property.ToString(), Interpolation = interpolation };
        foreach ((float time, float[] value) in keys)
        {
            // The spread makes a new collection, so a key does not share the caller's array.
            track.Keys.Add(new AnimationKey { Time = time, Value = [.. value] });
        }
        return track;
    }

    public static AnimatorParameter Param(string name, AnimatorParameterType type, float defaultFloat = 0f) =>
        new() { Name = name, Type = type, DefaultFloat = defaultFloat };

    public static AnimatorState StateOf(string name, string clip, bool loop = true) => new() { Name = name, Clip = clip, Loop = loop };

    /// <summary>
    /// The condition leaves its mode at the default, which is the one that fits a trigger. A
    /// duration of 0 switches in a single frame, without a cross-fade.
    /// </summary>
    public static AnimatorTransition On(string from, string to, string trigger, float duration = 0f) => new()
    {
        From = from,
        To = to,
        Duration = duration,
        Conditions = { new AnimatorCondition { Parameter = trigger } },
    };

    /// <summary>Idle (board at 0) and Run (board at 10), with "Run" and "Stop" triggers between them and an unused trigger.</summary>
    public static AnimatorController IdleRun(float fade = 0f) => new()
    {
        Parameters =
        {
            Param("Run", AnimatorParameterType.Trigger),
            Param("Stop", AnimatorParameterType.Trigger),
            Param("Unused", AnimatorParameterType.Trigger),
        },
        States = { StateOf("Idle", "AtZero"), StateOf("Run", "AtTen") },
        Transitions = { On("Idle", "Run", "Run", fade), On("Run", "Idle", "Stop", fade) },
        Clips = { Hold("AtZero", 0f), Hold("AtTen", 10f) },
    };

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
