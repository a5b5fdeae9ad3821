using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Player;

/// <summary>
/// A short, decaying shake of the camera on a hit, as strong as the stored shake setting
/// (<see cref="Config.ShakeStrength"/>: 0 to 100 %, 0 and an older record's vibration switch off give none). The follow camera adds <see cref="Offset"/> to the
/// position it wants; the shake never moves the camera itself, so it cannot drift.
/// </summary>
public class CCameraShake : Component
{
    /// <summary>Oscillations per second of the shake.</summary>
    [DesignerField]
    public float m_Frequency = 22f;

    private float m_Amplitude;
    private float m_Duration;
    private float m_Elapsed;

    /// <summary>Whether a shake is running.</summary>
    public bool IsShaking => m_Elapsed < m_Duration;

    /// <summary>The displacement to add this frame, in the camera's local axes; zero when not shaking.</summary>
    public Vector3 Offset { get; private set; }

    /// <summary>
    /// Starts a shake of <paramref name="amplitude"/> world units fading out over <paramref name="seconds"/>; a
    /// stronger shake replaces a weaker one still running. Scaled by the shake setting; nothing while it is 0.
    /// </summary>
    public void Shake(float amplitude, float seconds)
    {
        amplitude *= CSaveManager.m_config.ShakeStrength;
        if (!(seconds > 0f) || !(amplitude > 0f))
        {
            return;
        }
        float left = IsShaking ? m_Amplitude * (1f - (m_Elapsed / m_Duration)) : 0f;
        if (amplitude < left)
        {
            return;
        }
        m_Amplitude = amplitude;
        m_Duration = seconds;
        m_Elapsed = 0f;
    }

    // Unscaled: a hit during the slow hover still shakes for its real fraction of a second.
    protected override void OnFrame() => Advance(Time.UnscaledDeltaTime);

    /// <summary>Moves the shake on by <paramref name="seconds"/> and computes the new offset.</summary>
    public void Advance(float seconds)
    {
        if (!IsShaking)
        {
            Offset = Vector3.Zero;
            return;
        }
        m_Elapsed += seconds;
        float fade = MathF.Max(0f, 1f - (m_Elapsed / m_Duration));
        float phase = m_Elapsed * m_Frequency * MathF.Tau;
        // Two axes at unrelated rates read as a shake rather than a wobble.
        Offset = new Vector3(MathF.Sin(phase), MathF.Sin((phase * 1.37f) + 1.1f) * 0.7f, 0f) * (m_Amplitude * fade * fade);
    }
}
