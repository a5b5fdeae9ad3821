using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Animation;

public partial class Animator
{
    private bool _poseBound;
    private PoseSlot[] _slots = [];

    private void BindPose(CompiledController c)
    {
        _poseBound = true;
        int n = c.Bindings.Length;
        _slots = new PoseSlot[n];
        for (int i = 0; i < n; i++)
        {
            PoseBinding b = c.Bindings[i];
            ref PoseSlot slot = ref _slots[i];
            slot.Channel = b.Channel;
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
                slot.Rest = new Vector4(slot.Member!.Get(), 0f, 0f, 0f);
                slot.Target = t;
                continue;
            }
            slot.Target = t;
            slot.Rest = b.Channel switch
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
        AnimatedMember? member = AnimatedMember.Find(Component.TypeOf(component), b.Member, out string? problem);
        if (member is null)
        {
            PreparedTrack? source = SourceOf(c, index);
            string message = $"{problem}; {this} leaves it alone";
            Log.Error(source is null ? $"{c.Source}: {message}." : source.Source.Error($"{source.At}.property", message).Message);
            return false;
        }
        _slots[index].Component = component;
        _slots[index].Member = member.Bind(component);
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
        PoseSlot[] slots = _slots;
        if (slots.Length == 0)
        {
            return;
        }
        for (int i = 0; i < slots.Length; i++)
        {
            ref PoseSlot slot = ref slots[i];
            slot.WrittenBefore = slot.Written;
            slot.Written = false;
            slot.Sum = Vector4.Zero;
            slot.Weight = 0f;
        }
        float fade = _fading ? (float)Math.Clamp(_fadeElapsed / _fadeDuration, 0.0, 1.0) : 0f;
        Accumulate(slots, c.States[_current.State], _current.Time, 1f - fade);
        if (_fading)
        {
            Accumulate(slots, c.States[_next.State], _next.Time, fade);
        }
        for (int i = 0; i < slots.Length; i++)
        {
            ref PoseSlot slot = ref slots[i];
            Transform? t = slot.Target;
            if (t is null || t.SceneObject.IsDestroyed)
            {
                continue;
            }
            Vector4 value;
            if (slot.Written)
            {
                value = slot.Sum;
                float missing = 1f - slot.Weight;
                if (missing > 1e-6f)
                {
                    Vector4 rest = slot.Rest;
                    if (slot.Channel == PoseChannel.Rotation && Vector4.Dot(value, rest) < 0f)
                    {
                        rest = -rest;
                    }
                    value += rest * missing;
                }
            }
            else if (slot.WrittenBefore)
            {
                value = slot.Rest;
            }
            else
            {
                continue;
            }
            Write(ref slot, t, value);
        }
    }

    private void Accumulate(PoseSlot[] slots, CompiledState s, double normalizedTime, float stateWeight)
    {
        CompiledMotion[] motions = s.Motions;
        for (int m = 0; m < motions.Length; m++)
        {
            CompiledMotion motion = motions[m];
            float w = stateWeight * MotionWeight(s, m);
            int[] bindings = motion.TrackBindings;
            if (w <= 0f)
            {
                // Silent, but still a clip that animates these: they are not handed back to other code.
                for (int k = 0; k < bindings.Length; k++)
                {
                    slots[bindings[k]].Written = true;
                }
                continue;
            }
            AnimationClip clip = motion.Clip;
            PreparedTrack[] tracks = clip.PreparedTracks;
            float time = ClipTime(normalizedTime, s.Loop, clip.Length);
            for (int k = 0; k < tracks.Length; k++)
            {
                ref PoseSlot slot = ref slots[bindings[k]];
                slot.Written = true;
                Vector4 v = tracks[k].SamplePose(time);
                if (slot.Channel == PoseChannel.Rotation && slot.Weight > 0f && Vector4.Dot(slot.Sum, v) < 0f)
                {
                    // q and -q are one rotation; adding opposite signs would cancel them out.
                    v = -v;
                }
                slot.Sum += v * w;
                slot.Weight += w;
            }
        }
    }

    /// <summary>Seconds into the clip at a state's normalized time: wrapped when looping, held at the end otherwise.</summary>
    private static float ClipTime(double normalizedTime, bool loop, float length)
    {
        double fraction = loop ? normalizedTime - Math.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0.0, 1.0);
        return (float)(fraction * length);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Write(ref PoseSlot slot, Transform t, Vector4 v)
    {
        // A write of what the transform already holds (bit for bit) is skipped: it would change nothing but the
        // transform's version, and touching a joint touches every joint below it.
        switch (slot.Channel)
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
                Component component = slot.Component!;
                if (!component.IsDestroyed)
                {
                    slot.Member!.Set(v.X);
                }
                break;
            default:
                // The transform normalizes what it is given, so the check is against what it kept of the last write.
                if (slot.HasLast && Same(v, slot.LastRotation) && Same(AsVector(t.LocalRotation), slot.LastStored))
                {
                    break;
                }
                t.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W);
                slot.LastRotation = v;
                slot.LastStored = AsVector(t.LocalRotation);
                slot.HasLast = true;
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Same(Vector3 a, Vector3 b) => Same(new Vector4(a, 0f), new Vector4(b, 0f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Same(Vector4 a, Vector4 b) => a.AsVector128().AsUInt32() == b.AsVector128().AsUInt32();

    private static Vector4 AsVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// One binding's target, rest pose, this frame's blend and its write history, kept together so that the pose
    /// pass reads one place per binding.
    /// </summary>
    private struct PoseSlot
    {
        /// <summary>The bound transform (for a float channel, the one carrying the component); null where binding failed.</summary>
        internal Transform? Target;

        /// <summary>For a float channel: the animated component and its member's accessors.</summary>
        public Component? Component;
        internal AnimatedMember.Accessor? Member;
        internal PoseChannel Channel;

        /// <summary>Fills in where the weights of the clips that animate the binding add up to less than 1.</summary>
        internal Vector4 Rest;
        public Vector4 Sum;
        internal float Weight;

        /// <summary>Whether a playing clip animates the binding this frame, and whether one did last frame.</summary>
        internal bool Written;
        internal bool WrittenBefore;

        // The last rotation handed to the transform and what it stored of it (normalized), so that a pose that holds
        // still does not touch the transform (and its whole subtree) every frame.
        internal bool HasLast;
        internal Vector4 LastRotation;
        internal Vector4 LastStored;
    }
}
