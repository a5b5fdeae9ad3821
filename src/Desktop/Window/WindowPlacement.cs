using System.Numerics;
using FeverBoard.Game.Core;
using Raylib_cs;

namespace FeverBoard.Desktop.Window;

/// <summary>
/// The window's size and place between runs, kept in the settings record, and the monitor fullscreen goes to. A
/// kept place is used only when enough of the window's top edge (where it is grabbed) lands on a connected monitor:
/// one unplugged since, or a desk rearranged, would otherwise open the game where no one can see or move it.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>Pixels of the window's top edge, from its left corner, that must lie on one monitor.</summary>
    public const int GrabWidth = 100;

    /// <summary>A monitor's place and size on the desktop, in screen coordinates.</summary>
    public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
    {
        public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
    }

    /// <summary>Whether a window at (<paramref name="x"/>, <paramref name="y"/>) can be seen and grabbed on one of <paramref name="monitors"/>.</summary>
    public static bool IsOnAMonitor(int x, int y, int width, IReadOnlyList<MonitorArea> monitors)
    {
        int grab = Math.Min(GrabWidth, Math.Max(1, width)) - 1;
        foreach (MonitorArea m in monitors)
        {
            if (m.Contains(x, y) && m.Contains(x + grab, y))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Opens the default window larger on a display that scales its content (a HiDPI screen at 200 % gives twice the
    /// pixels), so text and widgets keep their size to the eye, and never taller than nine tenths of the monitor: on
    /// a monitor shorter than the default window (a 1280 x 800 handheld) it opens smaller, centred, rather than with
    /// its bottom off the screen.
    /// </summary>
    public static void FitContentScale(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        float fit = DefaultWindowScale(Raylib.GetWindowScaleDPI().Y, monitorHeight, height);
        if (MathF.Abs(fit - 1f) <= 0.01f)
        {
            return;
        }
        int w = Math.Max(WindowSize.MinWidth, (int)(width * fit)), h = Math.Max(WindowSize.MinHeight, (int)(height * fit));
        Raylib.SetWindowSize(w, h);
        Vector2 at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + Math.Max(0, (monitorWidth - w) / 2), (int)at.Y + Math.Max(0, (monitorHeight - h) / 2));
    }

    /// <summary>
    /// What the default window's size is multiplied by: the display's content scale (none below 1), but no more than
    /// brings its <paramref name="height"/> to nine tenths of the monitor's (unknown: 0 or less).
    /// </summary>
    public static float DefaultWindowScale(float contentScale, int monitorHeight, int height)
    {
        float scale = float.IsFinite(contentScale) ? Math.Max(1f, contentScale) : 1f;
        return monitorHeight > 0 && height > 0 ? MathF.Min(scale, monitorHeight * 0.9f / height) : scale;
    }

    /// <summary>Puts the window back where the last run left it, as far as the monitors now allow. After the settings are loaded.</summary>
    public static void Restore(Action<string> note)
    {
        Config c = CSaveManager.m_config;
        if (c.m_WindowWidth >= WindowSize.MinWidth && c.m_WindowHeight >= WindowSize.MinHeight && c.m_WindowWidth <= WindowSize.MaxSide && c.m_WindowHeight <= WindowSize.MaxSide)
        {
            Raylib.SetWindowSize(c.m_WindowWidth, c.m_WindowHeight);
        }
        if (c.m_WindowPlaced == 0)
        {
            return;
        }
        if (IsOnAMonitor(c.m_WindowX, c.m_WindowY, c.m_WindowWidth, Monitors()))
        {
            Raylib.SetWindowPosition(c.m_WindowX, c.m_WindowY);
        }
        else
        {
            note($"The window's last place ({c.m_WindowX}, {c.m_WindowY}) is on no monitor now; it opens where the system puts it.");
        }
    }

    /// <summary>Notes the window's size and place in the settings record, which the caller stores; not while fullscreen or minimised.</summary>
    public static bool Keep()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized())
        {
            return false;
        }
        Config c = CSaveManager.m_config;
        Vector2 at = Raylib.GetWindowPosition();
        c.m_WindowWidth = Raylib.GetScreenWidth();
        c.m_WindowHeight = Raylib.GetScreenHeight();
        c.m_WindowPlaced = 1;
        c.m_WindowX = (int)at.X;
        c.m_WindowY = (int)at.Y;
        return true;
    }

    /// <summary>
    /// Moves the window onto monitor <paramref name="index"/> before it goes fullscreen there (raylib's borderless
    /// fullscreen covers the monitor the window is on); an index of no connected monitor leaves it where it is.
    /// </summary>
    public static void MoveToMonitor(int index, Action<string> note)
    {
        int count = Raylib.GetMonitorCount();
        if (index < 0 || index >= count)
        {
            note($"There is no monitor {index} (monitors 0 to {count - 1} are connected); fullscreen stays on the window's own.");
            return;
        }
        if (Raylib.GetCurrentMonitor() == index)
        {
            return;
        }
        Vector2 at = Raylib.GetMonitorPosition(index);
        Raylib.SetWindowPosition((int)at.X + 40, (int)at.Y + 40);
    }

    private static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }
}
