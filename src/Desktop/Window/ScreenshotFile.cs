using Raylib_cs;

namespace FeverBoard.Desktop.Window;

/// <summary>Writes the window's picture as a PNG; problems come back as one sentence, not as an exception.</summary>
internal static class ScreenshotFile
{
    /// <summary>Null when a PNG can be written at <paramref name="path"/>; otherwise the reason, as a sentence.</summary>
    public static string? CheckWritable(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"The screenshot path {path} must end in .png.";
        }
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir))
        {
            return $"Cannot write the screenshot {path}: the folder {dir} does not exist.";
        }
        if (Directory.Exists(full))
        {
            return $"Cannot write the screenshot {path}: it is a folder.";
        }
        try
        {
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }
            if (!existed)
            {
                File.Delete(full);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Cannot write the screenshot {path}: {e.Message}";
        }
    }

    /// <summary>
    /// Saves the frame drawn so far (call before EndDrawing) from a framebuffer of the given size; null on success,
    /// else the reason. Raylib's own screen capture takes the screen size it reports, which in fullscreen is not the
    /// framebuffer's.
    /// </summary>
    public static unsafe string? SaveScreen(string path, int framebufferWidth, int framebufferHeight)
    {
        Rlgl.DrawRenderBatchActive();
        var image = new Image
        {
            Width = Math.Max(1, framebufferWidth),
            Height = Math.Max(1, framebufferHeight),
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        image.Data = Rlgl.ReadScreenPixels(image.Width, image.Height);
        try
        {
            return Raylib.ExportImage(image, Path.GetFullPath(path)) ? null : $"Cannot write the screenshot {path}.";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
