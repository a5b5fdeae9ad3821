using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Sdk;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Platform.Scenes;

public sealed partial class Engine
{
    /// <summary>The key-value store of saved records; the host sets it, null until then.</summary>
    public PreferencesStore? Preferences { get; set; }

    /// <summary>The social SDK; the host sets it (and ticks it if it needs frames), null until then.</summary>
    public ISocialSdk? Social { get; set; }

    /// <summary>The analytics SDK; the host sets it, null until then.</summary>
    public IAnalyticsSdk? Analytics { get; set; }

    /// <summary>Where sounds play; the desktop host sets it, null in headless runs (which open no audio).</summary>
    public ISoundOutput? Audio { get; set; }

    /// <summary>
    /// Why no sound reaches a speaker, in a few words for the player ("NO AUDIO DEVICE FOUND"), or null while a
    /// device plays or none has been looked for yet. The desktop host sets it once its audio device has been tried.
    /// </summary>
    public string? AudioOffReason { get; set; }

    /// <summary>
    /// Whether nobody sees or hears this engine's frames: an engine that rides a level in the background to check
    /// it. Game code may then leave out what only shows, as long as the ride itself stays the same. False by default.
    /// </summary>
    public bool Unseen { get; set; }
}
