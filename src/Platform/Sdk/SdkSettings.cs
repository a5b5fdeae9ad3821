namespace FeverBoard.Platform.Sdk;

/// <summary>
/// Identifiers the SDKs are started with. The host fills them from its configuration; the defaults are
/// placeholders that mark a build which was given none.
/// </summary>
public sealed record SdkSettings
{
    /// <summary>Environment variable that carries <see cref="AppId"/> to a shipped build.</summary>
    internal const string AppIdVariable = "FEVERBOARD_SDK_APP_ID";

    /// <summary>Environment variable that carries <see cref="ClientToken"/>; kept out of the content files.</summary>
    internal const string ClientTokenVariable = "FEVERBOARD_SDK_CLIENT_TOKEN";

    /// <summary>The application identifier registered with the social service.</summary>
    internal string AppId { get; init; } = "local-app-id";

    /// <summary>The client token paired with <see cref="AppId"/>. Never written to the log.</summary>
    internal string ClientToken { get; init; } = "local-client-token";

    /// <summary>
    /// The settings given by the environment (<see cref="AppIdVariable"/>, <see cref="ClientTokenVariable"/>); a
    /// variable that is unset or blank keeps its placeholder.
    /// </summary>
    public static SdkSettings FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var settings = new SdkSettings();
        string? appId = read(AppIdVariable);
        string? token = read(ClientTokenVariable);
        return settings with
        {
            AppId = string.IsNullOrWhiteSpace(appId) ? settings.AppId : appId.Trim(),
            ClientToken = string.IsNullOrWhiteSpace(token) ? settings.ClientToken : token.Trim(),
        };
    }
}
