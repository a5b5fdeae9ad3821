using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>
/// Recolours the renderer on its object through a property block, so objects that share a material can each show
/// their own colour without touching the material.
/// </summary>
public class CControlMat : Component
{
    /// <summary>The colour property that <see cref="SetColor"/> overrides.</summary>
    [DesignerField]
    public string m_ColorStr = "_BaseColor";

    public Renderer? m_MyObjRenderer;

    public int m_BaseColorId;

    public Color m_MainObjRendererColor = Color.White;

    /// <summary>Made at creation when the object has a renderer; until then <see cref="SetColor"/> does nothing.</summary>
    public MaterialPropertyBlock? m_MaterialPropertyBlock;

    public Renderer? MyObjRenderer => m_MyObjRenderer;

    public int BaseColorId => m_BaseColorId;

    /// <summary>The colour last set; writing it only stores the value and changes nothing on screen.</summary>
    public Color MainObjRendererColor
    {
        get => m_MainObjRendererColor;
        set => m_MainObjRendererColor = value;
    }

    protected override void OnCreate()
    {
        m_MyObjRenderer = GetComponent<Renderer>();
        m_BaseColorId = ShaderProperty.Id(m_ColorStr);
        if (m_MyObjRenderer is null)
        {
            return;
        }
        if (m_MyObjRenderer.Material is { } material)
        {
            m_MainObjRendererColor = material.GetColor(m_BaseColorId);
        }
        m_MaterialPropertyBlock = new MaterialPropertyBlock();
        m_MyObjRenderer.SetPropertyBlock(m_MaterialPropertyBlock);
    }

    /// <summary>Shows <paramref name="setcolor"/> on this renderer alone.</summary>
    public void SetColor(Color setcolor)
    {
        if (m_MaterialPropertyBlock is null || !Exists(m_MyObjRenderer))
        {
            return;
        }
        m_MainObjRendererColor = setcolor;
        m_MaterialPropertyBlock.SetColor(m_BaseColorId, setcolor);
        m_MyObjRenderer.SetPropertyBlock(m_MaterialPropertyBlock);
    }

    /// <summary>Sets a float property on the renderer's own material copy (not through the property block).</summary>
    public void SetMatFloat(string shadername, float setdata)
    {
        if (Exists(m_MyObjRenderer) && m_MyObjRenderer.Material is { } material)
        {
            material.SetFloat(shadername, setdata);
        }
    }
}
