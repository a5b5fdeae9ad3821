namespace FeverBoard.Platform.Animation;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>Set until a transition that tests it is taken, or until reset.</summary>
    Trigger,

    Bool,

    Float,
}

/// <summary>A parameter of a controller, with its starting value.</summary>
public sealed class AnimatorParameter
{
    [AssetField("name")]
    public string Name = "";

    [AssetField("type")]
    public AnimatorParameterType Type;

    /// <summary>Starting value of a bool parameter.</summary>
    [AssetField("defaultBool")]
    public bool DefaultBool;

    /// <summary>Starting value of a float parameter.</summary>
    [AssetField("defaultFloat")]
    public float DefaultFloat;
}
