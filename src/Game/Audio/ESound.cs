namespace FeverBoard.Game.Audio;

/// <summary>The game's sound effects; <see cref="CGameSound"/> makes and plays them.</summary>
public enum ESound
{
    eGateMatch = 0,
    eMismatch = 1,
    eShatter = 2,
    eJump = 3,
    eLand = 4,
    eFeverFull = 5,
    eWinFanfare = 6,
    eCheer = 7,
    eClick = 8,
    eMax = 9,
}

/// <summary>The stored volumes of the mix.</summary>
public enum EVolume
{
    eMaster = 0,
    eMusic = 1,
    eEffects = 2,
}
