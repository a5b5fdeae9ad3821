using System.Numerics;
using FeverBoard.Desktop.Rendering;
using Raylib_cs;

namespace FeverBoard.Desktop.Window;

/// <summary>
/// The red banner across the top of the game view that shows why the content as saved last could not be used, so
/// the designer sees it without looking at the console. Lines are wrapped once per new message.
/// </summary>
internal sealed class ErrorBanner(FontLibrary fonts)
{
    private const string FontName = "Comfortaa-Bold";
    private static readonly Raylib_cs.Color Back = new(150, 18, 32, 235);
    private string? _message;
    private float _wrappedWidth;
    private float _size;
    // Each wrapped line as null-terminated UTF-8, made once per message, so drawing a standing banner allocates nothing.
    private readonly List<byte[]> _lines = [];

    /// <summary>Draws <paramref name="message"/> (null draws nothing) over the top of <paramref name="viewport"/>.</summary>
    public unsafe void Draw(string? message, PixelRect viewport)
    {
        if (message is null)
        {
            return;
        }
        Font font = fonts.Get(FontName);
        float size = MathF.Max(12f, viewport.Width / 30f);
        float margin = size * 0.8f;
        float width = viewport.Width - (2f * margin);
        if (!ReferenceEquals(message, _message) || width != _wrappedWidth || size != _size)
        {
            _message = message;
            _wrappedWidth = width;
            _size = size;
            Wrap(font, "CONTENT NOT RELOADED: " + message, size, width);
        }
        float lineHeight = size * 1.25f;
        float height = (margin * 2f) + (lineHeight * _lines.Count);
        Raylib.DrawRectangle(viewport.X, viewport.Y, viewport.Width, (int)MathF.Ceiling(height), Back);
        float y = viewport.Y + margin;
        foreach (byte[] line in _lines)
        {
            fixed (byte* text = line)
            {
                Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(viewport.X + margin, MathF.Round(y)), size, 0f, Raylib_cs.Color.White);
            }
            y += lineHeight;
        }
    }

    private void Wrap(Font font, string text, float size, float width)
    {
        _lines.Clear();
        string line = "";
        foreach (string word in text.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, 0f).X > width)
            {
                _lines.Add(Encoded(line));
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        if (line.Length > 0)
        {
            _lines.Add(Encoded(line));
        }
    }

    private static byte[] Encoded(string line) => [.. System.Text.Encoding.UTF8.GetBytes(line), 0];
}
