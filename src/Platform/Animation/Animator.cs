using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Animation;

/// <summary>
/// Plays an animator controller asset on its object: parameters, states, transitions, clips and animation events.
/// </summary>
/// <remarks>Interim surface: parameters are stored, states and clips do not play yet.</remarks>
public class Animator : Component
{
    private readonly Dictionary<int, float> _floats = [];
    private readonly Dictionary<int, bool> _bools = [];
    private readonly HashSet<int> _triggers = [];

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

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

    public void SetTrigger(string name) => SetTrigger(Hash(name));

    public void SetTrigger(int hash) => _triggers.Add(hash);

    public void ResetTrigger(string name) => ResetTrigger(Hash(name));

    public void ResetTrigger(int hash) => _triggers.Remove(hash);

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(Hash(name));

    public void SetBool(string name, bool value) => SetBool(Hash(name), value);

    public void SetBool(int hash, bool value) => _bools[hash] = value;

    public bool GetBool(string name) => GetBool(Hash(name));

    public bool GetBool(int hash) => _bools.TryGetValue(hash, out bool v) && v;

    public void SetFloat(string name, float value) => SetFloat(Hash(name), value);

    public void SetFloat(int hash, float value) => _floats[hash] = value;

    public float GetFloat(string name) => GetFloat(Hash(name));

    public float GetFloat(int hash) => _floats.TryGetValue(hash, out float v) ? v : 0f;

    /// <summary>Every clip of the controller (name and length).</summary>
    public IReadOnlyList<AnimationClip> Clips => [];

    /// <summary>The current state of layer 0: name, hash, normalized time (whole part = completed loops), length.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        _ = layer;
        return default;
    }

    /// <summary>Appends the clips playing in the current state of <paramref name="layer"/> with their weights.</summary>
    public void GetCurrentClips(int layer, List<AnimatorClipInfo> results)
    {
        _ = layer;
        _ = results;
    }
}

/// <summary>An animation clip: its name and length in seconds (key frames and events come with it).</summary>
public class AnimationClip
{
    public string Name { get; set; } = "";

    /// <summary>Length of one loop in seconds.</summary>
    public float Length { get; set; }
}

/// <summary>The playing state of an animator layer.</summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, float NormalizedTime, float Length)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>A clip playing in a state, with its blend weight.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);
