namespace FeverBoard.Game.Core;

/// <summary>The settings record, stored as compact JSON of its public fields in this order.</summary>
public class Config
{
    /// <summary>Sound switch, 1 = on; stored and loaded, nothing reads it.</summary>
    public int m_Sound = 1;

    /// <summary>Vibration switch, 1 = on; stored and loaded, nothing reads it.</summary>
    public int m_Vibrate = 1;
}
