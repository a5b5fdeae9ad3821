using System.Numerics;
using System.Runtime.Intrinsics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Animation;

public partial class Animator
{
    private bool _poseBound;
    private Transform?[] _targets = [];
    // For float channels: the animated component and its member's accessors, or null where the binding failed.
    private Component?[] _components = [];
    private AnimatedMember?[] _members = [];
    private Vector4[] _rest = [];
    private Vector4[] _sum = [];
    private float[] _weight = [];
    private bool[] _written = [];
    private bool[] _writtenBefore = [];
    // The last rotation handed to each transform and what it stored of it (normalized), so that a pose that holds
    // still does not touch the transform (and its whole subtree) every frame.
    private Vector4[] _lastRotation = [];
    private Vector4[] _lastStored = [];
    private bool[] _hasLast = [];

    /// <summary>Finds the animated transforms again and takes their present local pose as the pose that fills in where clips are silent.</summary>
    public void Rebind() => _poseBound = false;

    private void BindPose(CompiledController c)
    {
        _poseBound = true;
        int n = c.Bindings.Length;
        _targets = new Transform?[n];
        _components = new Component?[n];
        _members = new AnimatedMember?[n];
        _rest = new Vector4[n];
        _sum = new Vector4[n];
        _weight = new float[n];
        _written = new bool[n];
        _writtenBefore = new bool[n];
        _lastRotation = new Vector4[n];
        _lastStored = new Vector4[n];
        _hasLast = new bool[n];
        for (int i = 0; i < n; i++)
        {
            PoseBinding b = c.Bindings[i];
            Transform? t = Transform.Find(b.Path);
            if (t is null)
            {
                Log.Warning($"{this}: {c.Source} animates '{b.Path}', which is not below '{Name}'.");
                continue;
            }
            if (b.Channel == PoseChannel.Float)
            {
                if (!BindMember(c, i, t))
                {
                    continue;
                }
                _rest[i] = new Vector4(_members[i]!.Get(_components[i]!), 0f, 0f, 0f);
                _targets[i] = t;
                continue;
            }
            _targets[i] = t;
            _rest[i] = b.Channel switch
            {
                PoseChannel.Position => new Vector4(t.LocalPosition, 0f),
                PoseChannel.Scale => new Vector4(t.LocalScale, 0f),
                _ => AsVector(t.LocalRotation),
            };
        }
    }

    // Finds the component and resolves its member once; a missing component is a warning (the object may be set up
    // differently in this scene), a member that is not an animatable float is a content error naming the track.
    private bool BindMember(CompiledController c, int index, Transform t)
    {
        PoseBinding b = c.Bindings[index];
        Component? component = null;
        List<Component> components = t.SceneObject.ComponentList;
        for (int k = 0; k < components.Count; k++)
        {
            if (!components[k].IsDestroyed && AnimatedMember.IsOfTypeNamed(components[k], b.Component))
            {
                component = components[k];
                break;
            }
        }
        if (component is null)
        {
            Log.Warning($"{this}: {c.Source} animates {b}, but '{t.SceneObject.Name}' has no {b.Component}.");
            return false;
        }
        AnimatedMember? member = AnimatedMember.Find(component.GetType(), b.Member, out string? problem);
        if (member is null)
        {
            PreparedTrack? source = SourceOf(c, index);
            string message = $"{problem}; {this} leaves it alone";
            Log.Error(source is null ? $"{c.Source}: {message}." : source.Source.Error($"{source.At}.property", message).Message);
            return false;
        }
        _components[index] = component;
        _members[index] = member;
        return true;
    }

    private static PreparedTrack? SourceOf(CompiledController c, int binding)
    {
        foreach (CompiledState s in c.States)
        {
            foreach (CompiledMotion m in s.Motions)
            {
                int k = Array.IndexOf(m.TrackBindings, binding);
                if (k >= 0)
                {
                    return m.Clip.PreparedTracks[k];
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Blends the clips of the playing states by their weights and writes the result. A property that some playing
    /// clip animates but whose weights add up to less than 1 is filled in from its rest pose; one that was written
    /// last frame and no longer is goes back to its rest pose once; others are left to other code.
    /// </summary>
    private void ApplyPose(CompiledController c)
    {
        int n = _targets.Length;
        if (n == 0)
        {
            return;
        }
        (_written, _writtenBefore) = (_writtenBefore, _written);
        Array.Clear(_written);
        Array.Clear(_sum);
        Array.Clear(_weight);
        float fade = _fading ? (float)Math.Clamp(_fadeElapsed / _fadeDuration, 0.0, 1.0) : 0f;
        Accumulate(c, _current, 1f - fade);
        if (_fading)
        {
            Accumulate(c, _next, fade);
        }
        for (int i = 0; i < n; i++)
        {
            Transform? t = _targets[i];
            if (t is null || t.SceneObject.IsDestroyed)
            {
                continue;
            }
            if (!_written[i])
            {
                if (_writtenBefore[i])
                {
                    Write(i, t, c.Bindings[i].Channel, _rest[i]);
                }
                continue;
            }
            Vector4 value = _sum[i];
            float missing = 1f - _weight[i];
            if (missing > 1e-6f)
            {
                Vector4 rest = _rest[i];
                if (c.Bindings[i].Channel == PoseChannel.Rotation && Vector4.Dot(value, rest) < 0f)
                {
                    rest = -rest;
                }
                value += rest * missing;
            }
            Write(i, t, c.Bindings[i].Channel, value);
        }
    }

    private void Accumulate(CompiledController c, in Playback p, float stateWeight)
    {
        CompiledState s = c.States[p.State];
        for (int m = 0; m < s.Motions.Length; m++)
        {
            CompiledMotion motion = s.Motions[m];
            float w = stateWeight * MotionWeight(s, m);
            AnimationClip clip = motion.Clip;
            PreparedTrack[] tracks = clip.PreparedTracks;
            float time = ClipTime(p.Time, s.Loop, clip.Length);
            for (int k = 0; k < tracks.Length; k++)
            {
                int b = motion.TrackBindings[k];
                _written[b] = true;
                if (w <= 0f)
                {
                    continue;
                }
                PreparedTrack track = tracks[k];
                Vector4 v = track.SamplePose(time);
                if (track.Channel == PoseChannel.Rotation && _weight[b] > 0f && Vector4.Dot(_sum[b], v) < 0f)
                {
                    // q and -q are one rotation; adding opposite signs would cancel them out.
                    v = -v;
                }
                _sum[b] += v * w;
                _weight[b] += w;
            }
        }
    }

    /// <summary>Seconds into the clip at a state's normalized time: wrapped when looping, held at the end otherwise.</summary>
    private static float ClipTime(double normalizedTime, bool loop, float length)
    {
        double fraction = loop ? normalizedTime - Math.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0.0, 1.0);
        return (float)(fraction * length);
    }

    private void Write(int index, Transform t, PoseChannel channel, Vector4 v)
    {
        // A write of what the transform already holds (bit for bit) is skipped: it would change nothing but the
        // transform's version, and touching a joint touches every joint below it.
        switch (channel)
        {
            case PoseChannel.Position:
                var position = new Vector3(v.X, v.Y, v.Z);
                if (!Same(t.LocalPosition, position))
                {
                    t.LocalPosition = position;
                }
                break;
            case PoseChannel.Scale:
                var scale = new Vector3(v.X, v.Y, v.Z);
                if (!Same(t.LocalScale, scale))
                {
                    t.LocalScale = scale;
                }
                break;
            case PoseChannel.Float:
                Component component = _components[index]!;
                if (!component.IsDestroyed)
                {
                    _members[index]!.Set(component, v.X);
                }
                break;
            default:
                // The transform normalizes what it is given, so the check is against what it kept of the last write.
                if (_hasLast[index] && Same(v, _lastRotation[index]) && Same(AsVector(t.LocalRotation), _lastStored[index]))
                {
                    break;
                }
                t.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W);
                _lastRotation[index] = v;
                _lastStored[index] = AsVector(t.LocalRotation);
                _hasLast[index] = true;
                break;
        }
    }

    private static bool Same(Vector3 a, Vector3 b) => Same(new Vector4(a, 0f), new Vector4(b, 0f));

    private static bool Same(Vector4 a, Vector4 b) => a.AsVector128().AsUInt32() == b.AsVector128().AsUInt32();

    private static Vector4 AsVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
