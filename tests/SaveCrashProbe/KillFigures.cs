using System.Globalization;

namespace FeverBoard.SaveCrashProbe;

/// <summary>What a run of kills found when the game reopened its save after each one.</summary>
public sealed class KillFigures
{
    public int Kills { get; set; }

    /// <summary>The store file was not whole JSON.</summary>
    public int Torn { get; set; }

    /// <summary>The game's load warned (a record or the file could not be read).</summary>
    public int Unreadable { get; set; }

    /// <summary>The two records came from different saves.</summary>
    public int Mixed { get; set; }

    /// <summary>The save found was older than one the writer had confirmed.</summary>
    public int Lost { get; set; }

    /// <summary>The kills that landed before the first save of that child finished.</summary>
    public int BeforeFirstSave { get; set; }

    public long LastSave { get; set; }

    public bool AllHeld => Torn == 0 && Unreadable == 0 && Mixed == 0 && Lost == 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"kills {Kills}, torn {Torn}, unreadable {Unreadable}, mixed pairs {Mixed}, lost confirmed saves {Lost}, last save {LastSave}, kills before a child's first save {BeforeFirstSave}");
}
