using FeverBoard.Game.Core;
using FeverBoard.Platform.Reactive;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using R3;

namespace FeverBoard.Game.Player;

/// <summary>
/// Tints the renderer on its object with the colour the rider carries, so a player reads it off the rider as
/// well as off the HUD's marker. The colour comes from the scene data's table, the one the HUD's boards use.
/// </summary>
public class CRiderColourTint : Component
{
    private static readonly int g_BaseColor = ShaderProperty.Id("_BaseColor");

    /// <summary>
    /// More renderers that wear the colour, such as the trick board's deck: it is hidden until a trick, and a tint
    /// of its own would wake (and subscribe) only then, in the middle of the jump.
    /// </summary>
    [DesignerField]
    public List<Renderer> m_AlsoTinted = [];

    private readonly MaterialPropertyBlock m_Block = new();
    private Renderer? m_Renderer;
    private CPlayer? m_Player;
    private CGGameSceneData.EPostColor m_Shown = CGGameSceneData.EPostColor.eMax;

    protected override void OnCreate()
    {
        m_Renderer = GetComponent<Renderer>();
        m_Player = GetComponentInParent<CPlayer>();
    }

    protected override void OnFirstFrame()
    {
        if (!Exists(m_Player) || !Exists(m_Renderer) || m_Player.m_MyPlayerMemoryShare is null)
        {
            return;
        }
        m_Player.UpdateAnimationVal()
            .Subscribe(this, static (_, tint) => tint.Show())
            .AddTo(SceneObject);
    }

    /// <summary>Shows the carried colour again, as the palette may have changed (colour-blind play).</summary>
    public void Refresh()
    {
        m_Shown = CGGameSceneData.EPostColor.eMax;
        if (Exists(m_Player) && Exists(m_Renderer) && m_Player.m_MyPlayerMemoryShare is not null)
        {
            Show();
        }
    }

    private void Show()
    {
        CGGameSceneData.EPostColor colour = m_Player!.CarriedPostColor();
        CGGameSceneData? data = CGGameSceneData.SharedInstanceIn(Engine);
        if (colour == m_Shown || data is null || (uint)colour >= (uint)data.m_AllPostColor.Count)
        {
            return;
        }
        m_Shown = colour;
        m_Block.SetColor(g_BaseColor, data.PostColorToColor(colour));
        m_Renderer!.SetPropertyBlock(m_Block);
        foreach (Renderer other in m_AlsoTinted)
        {
            if (Exists(other))
            {
                other.SetPropertyBlock(m_Block);
            }
        }
    }
}
