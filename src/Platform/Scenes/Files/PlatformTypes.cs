namespace FeverBoard.Platform.Scenes.Files;

/// <summary>The platform's own components and data assets that files may name.</summary>
internal static class PlatformTypes
{
    public static void AddTo(TypeRegistry registry)
    {
    }
}
