using System.Globalization;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>An image with a number written into its text.</summary>
public class CImageText : Component
{
    public Image? m_Image;

    public UiText? m_text;

    public int m_textNumber;

    /// <summary>The number; writing it also writes it in decimal into the text.</summary>
    public int TextNumber
    {
        get => m_textNumber;
        set
        {
            m_textNumber = value;
            if (Exists(m_text))
            {
                m_text.Text = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    protected override void OnCreate()
    {
        m_Image = GetComponentInChildren<Image>();
        m_text = GetComponentInChildren<UiText>();
    }
}
