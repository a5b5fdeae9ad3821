namespace FeverBoard.Platform.Sdk;

/// <summary>
/// Identifiers the SDKs are started with. The host fills them from its configuration; the defaults are
/// placeholders that mark a build which was given none.
/// </summary>
public sealed record SdkSettings
{
    /// <summary>The application identifier registered with the social service.</summary>
    public string AppId { get; init; } = "local-app-id";

    /// <summary>The client token paired with <see cref="AppId"/>.</summary>
    public string ClientToken { get; init; } = "local-client-token";
}
