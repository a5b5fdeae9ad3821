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

    /// <summary>
    /// Volume of everything heard, 0 to 100 %. This and the two volumes below come after the switches, so text stored
    /// before they existed loads with every sound at its default level.
    /// </summary>
    public int m_MasterVolume = 100;

    /// <summary>Volume of the music, 0 to 100 %, under the master volume.</summary>
    public int m_MusicVolume = 70;

    /// <summary>Volume of the sound effects, 0 to 100 %, under the master volume.</summary>
    public int m_EffectsVolume = 100;
}
