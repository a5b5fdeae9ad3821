using FeverBoard.Game.Audio;
using FeverBoard.Platform.Scenes;
using Raylib_cs;

namespace FeverBoard.Desktop.Audio;

/// <summary>The M key flips the stored sound switch, as the ready screen's sound button does; ticked at frame step 6.</summary>
internal sealed class SoundKey(Engine engine) : IFrameTicker
{
    public void Tick()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.M))
        {
            CGameSound.ToggleSound(engine);
        }
    }
}
