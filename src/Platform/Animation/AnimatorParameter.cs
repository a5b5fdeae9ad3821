using FeverBoard.Platform.Scenes;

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
    [DesignerField("name")]
    public string Name = "";

    [DesignerField("type")]
    public AnimatorParameterType Type;

    /// <summary>Starting value of a bool parameter.</summary>
    [DesignerField("defaultBool")]
    public bool DefaultBool;

    /// <summary>Starting value of a float parameter.</summary>
    [DesignerField("defaultFloat")]
    public float DefaultFloat;
}
