using FeverBoard.Game.Core;
using FeverBoard.Game.Player;
using FeverBoard.Platform.Effects;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Effects;

/// <summary>
/// Colours the particle emitters of its effect in the colour the rider above carries, keeping each emitter's own
/// alpha over life: a matched gate's burst comes out in that gate's colour.
/// </summary>
public class CFxTint : Component
{
    /// <summary>How much of the rider's colour replaces the emitter's own (1: all of it).</summary>
    [DesignerField]
    public float m_Amount = 1f;

    private readonly List<ParticleEmitter> m_Emitters = [];

    protected override void OnEnabled()
    {
        if (GetComponentInParent<CPlayer>() is not { m_MyPlayerMemoryShare: not null } player
            || CGGameSceneData.SharedInstanceIn(Engine) is not { } data)
        {
            return;
        }
        int carried = (int)player.CarriedPostColor();
        if (carried < 0 || carried >= data.m_AllPostColor.Count)
        {
            return;
        }
        Color tint = data.m_AllPostColor[carried];
        m_Emitters.Clear();
        SceneObject.GetComponentsInChildren(m_Emitters, includeInactive: true);
        foreach (ParticleEmitter e in m_Emitters)
        {
            e.StartColor = Mix(e.StartColor, tint);
            e.EndColor = Mix(e.EndColor, tint);
        }
    }

    private Color Mix(Color own, Color tint)
    {
        Color c = Color.Lerp(own, tint, Math.Clamp(m_Amount, 0f, 1f));
        return c with { A = own.A };
    }
}
