namespace FeverBoard.Desktop.Tests.Window;

/// <summary>A theory about X11 and Wayland systems, which name their display in the environment.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Only X11 and Wayland systems name their display in the environment.";
        }
    }
}

/// <summary>A fact about X11 and Wayland systems.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Only X11 and Wayland systems name their display in the environment.";
        }
    }
}
