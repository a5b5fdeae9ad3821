using System.Globalization;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// A plus/minus number with bounds that wraps around at both ends; the scene binds its plus and minus buttons to
/// <see cref="OnAdd"/> and <see cref="OnSub"/>.
/// </summary>
public class CBtnCtrlNumber : Component
{
    [DesignerField]
    public UiText? m_UINumberText;

    public int m_Number;

    [DesignerField]
    public int m_NumberMax = 100;

    [DesignerField]
    public int m_NumberMin;

    public int Number => m_Number;

    public int NumberMax
    {
        get => m_NumberMax;
        set => m_NumberMax = value;
    }

    public int NumberMin
    {
        get => m_NumberMin;
        set => m_NumberMin = value;
    }

    // The text keeps what the designer wrote until the first change.
    protected override void OnCreate() => m_Number = m_NumberMin;

    /// <summary>Writes the number in decimal into the text.</summary>
    public void UpdataText()
    {
        if (Exists(m_UINumberText))
        {
            m_UINumberText.Text = m_Number.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Takes <paramref name="lpNumber"/> when it lies within the bounds (both included); otherwise changes nothing.</summary>
    public void SetNumber(int lpNumber)
    {
        if (lpNumber < m_NumberMin || lpNumber > m_NumberMax)
        {
            return;
        }
        m_Number = lpNumber;
        UpdataText();
    }

    /// <summary>One up; past the maximum it wraps to the minimum.</summary>
    public void OnAdd()
    {
        m_Number++;
        if (m_Number > m_NumberMax)
        {
            m_Number = m_NumberMin;
        }
        UpdataText();
    }

    /// <summary>One down; below the minimum it wraps to the maximum.</summary>
    public void OnSub()
    {
        m_Number--;
        if (m_Number < m_NumberMin)
        {
            m_Number = m_NumberMax;
        }
        UpdataText();
    }
}
