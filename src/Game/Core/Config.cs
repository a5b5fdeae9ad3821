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

    // The fields below came later; each is after the ones before it, so a record stored before it loads with its default.

    /// <summary>1 = the game pauses when the window loses the focus (and waits for an explicit press to resume).</summary>
    public int m_PauseOnFocusLoss = 1;

    /// <summary>1 = the game is silent while the window does not have the focus.</summary>
    public int m_MuteOnFocusLoss = 1;

    /// <summary>
    /// Strength of the camera shake on a hit, 0 to 100 %; 0 turns it off. The shake also needs <see cref="m_Vibrate"/>
    /// on, which a record from before the slider may have turned off: that player keeps no shake.
    /// </summary>
    public int m_Shake = 100;

    /// <summary>1 = full-screen flashes stay under three a second at half their contrast.</summary>
    public int m_ReducedFlashing = 0;

    /// <summary>The monitor fullscreen goes to, by its index (0 = the first); -1, or one not connected, means the window's own.</summary>
    public int m_Monitor = -1;

    /// <summary>The window's last size in screen coordinates; 0 while none was kept.</summary>
    public int m_WindowWidth = 0;

    public int m_WindowHeight = 0;

    /// <summary>1 once <see cref="m_WindowX"/> and <see cref="m_WindowY"/> hold the window's last position.</summary>
    public int m_WindowPlaced = 0;

    public int m_WindowX = 0;

    public int m_WindowY = 0;

    /// <summary>1 = the ghost of the level's best ride rides beside the rider; 0 hides it (it is still recorded).</summary>
    public int m_Ghost = 1;

    /// <summary>The shake's strength as a fraction, 0 when it is off.</summary>
    public float ShakeStrength => m_Vibrate == 0 ? 0f : Math.Clamp(m_Shake, 0, 100) / 100f;
}
