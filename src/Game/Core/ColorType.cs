using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Core;

/// <summary>
/// A colour table data asset that gate posts reference: one colour per <see cref="CGGameSceneData.EPostColor"/>.
/// Separate data from the scene data's own table; the two need not agree.
/// </summary>
public class ColorType : IDataAsset
{
    [DesignerField]
    public List<Color> m_AllPostColor = [];
}
