namespace FeverBoard.Game.Core;

/// <summary>The settings record, stored as compact JSON of its public fields in this order.</summary>
public class Config
{
    /// <summary>Sound switch, 1 = on: no sound effect plays while it is 0.</summary>
    public int m_Sound = 1;

    /// <summary>Vibration switch, 1 = on: a hit shakes the camera (the desktop's stand-in for a buzz) only while it is on.</summary>
    public int m_Vibrate = 1;

    /// <summary>
    /// Colour-blind play, 1 = on: every post colour also shows its own shape, and the posts take the colour-blind
    /// palette. Last, and off by default, so text stored before it existed loads unchanged.
    /// </summary>
    public int m_ColorBlind = 0;
}
