namespace FeverBoard.Platform.Tests.Storage;

/// <summary>A fact about Unix file modes; skipped on Windows.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Unix file modes only.";
        }
    }
}

/// <summary>A fact that needs file permissions to be enforced, which they are not for root.</summary>
public sealed class UnixUnprivilegedFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> SkipReason = new(FindSkipReason);

    public UnixUnprivilegedFactAttribute()
    {
        Skip = SkipReason.Value;
    }

    private static string? FindSkipReason()
    {
        if (OperatingSystem.IsWindows())
        {
            return "Unix file modes only.";
        }
        // Ask the file system rather than the user name: what matters is whether a mode-000 file is readable.
        string probe = Path.Combine(Path.GetTempPath(), "feverboard-perm-probe-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "x");
        try
        {
            File.SetUnixFileMode(probe, UnixFileMode.None);
            File.ReadAllBytes(probe);
            return "This user can read files whose mode forbids it (root?).";
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            File.Delete(probe);
        }
    }
}
