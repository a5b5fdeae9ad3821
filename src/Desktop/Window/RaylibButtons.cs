using FeverBoard.Platform.Input;
using Raylib_cs;

namespace FeverBoard.Desktop.Window;

/// <summary>
/// The keyboard's game buttons (Esc and P pause, Enter confirms) and every pad raylib maps, looked at each frame, so
/// a pad plugged in or out mid-run is picked up: A (cross) confirms, B (circle) backs out, Start pauses, the d-pad
/// moves the card focus, and the left stick and d-pad up/down give the pose axis past a dead zone. Raylib's desktop
/// backend (GLFW) has no rumble, so no vibration is offered. Also reports whether the window has the focus.
/// </summary>
internal sealed class RaylibButtons : IButtonSource
{
    /// <summary>Stick deflection below this counts as none: worn sticks rest a little off centre.</summary>
    public const float DeadZone = 0.25f;

    /// <summary>The pad slots looked at: GLFW's joysticks are numbered from 0, and four pads is a full couch.</summary>
    private const int PadSlots = 4;

    /// <summary>The axis of a stick deflected by <paramref name="raw"/> (-1 to 1): 0 inside the dead zone, then rising from 0 to 1.</summary>
    public static float StickAxis(float raw)
    {
        float size = MathF.Abs(raw);
        if (!(size > DeadZone))
        {
            return 0f;
        }
        return MathF.CopySign(MathF.Min(1f, (size - DeadZone) / (1f - DeadZone)), raw);
    }

    public ButtonSample Poll(long frame)
    {
        GameButtons keys = GameButtons.None;
        if (Raylib.IsKeyDown(KeyboardKey.Escape) || Raylib.IsKeyDown(KeyboardKey.P))
        {
            keys |= GameButtons.Pause;
        }
        if (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter))
        {
            keys |= GameButtons.Confirm;
        }
        keys |= Key(KeyboardKey.Backspace, GameButtons.Back)
            | Key(KeyboardKey.Up, GameButtons.Up)
            | Key(KeyboardKey.Down, GameButtons.Down)
            | Key(KeyboardKey.Left, GameButtons.Left)
            | Key(KeyboardKey.Right, GameButtons.Right);
        GameButtons pad = GameButtons.None;
        float axis = 0f;
        for (int i = 0; i < PadSlots; i++)
        {
            if (!Raylib.IsGamepadAvailable(i))
            {
                continue;
            }
            pad |= Held(i, GamepadButton.RightFaceDown, GameButtons.Confirm)
                | Held(i, GamepadButton.RightFaceRight, GameButtons.Back)
                | Held(i, GamepadButton.MiddleRight, GameButtons.Pause)
                | Held(i, GamepadButton.LeftFaceUp, GameButtons.Up)
                | Held(i, GamepadButton.LeftFaceDown, GameButtons.Down)
                | Held(i, GamepadButton.LeftFaceLeft, GameButtons.Left)
                | Held(i, GamepadButton.LeftFaceRight, GameButtons.Right);
            // The stick's Y grows downwards; the pose's axis grows upwards.
            float stick = -StickAxis(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
            if (MathF.Abs(stick) > MathF.Abs(axis))
            {
                axis = stick;
            }
        }
        if (axis == 0f)
        {
            axis = ((pad & GameButtons.Up) != 0 ? 1f : 0f) - ((pad & GameButtons.Down) != 0 ? 1f : 0f);
        }
        return new ButtonSample(keys, pad, axis, !Raylib.IsWindowFocused());
    }

    private static GameButtons Key(KeyboardKey key, GameButtons as_) => Raylib.IsKeyDown(key) ? as_ : GameButtons.None;

    private static GameButtons Held(int pad, GamepadButton button, GameButtons as_) => Raylib.IsGamepadButtonDown(pad, button) ? as_ : GameButtons.None;
}
