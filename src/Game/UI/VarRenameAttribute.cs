namespace FeverBoard.Game.UI;

/// <summary>
/// Gives the elements of an array or list field readable labels in a scene inspector ("Top", "Middle", "Down"
/// instead of 0, 1, 2), written <c>[VarRename(["Top", "Middle", "Down"])]</c>. The game never reads it: it
/// has no effect while the game runs.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class VarRenameAttribute : Attribute
{
    /// <summary>The name of the element field whose value titles each element; empty when unused.</summary>
    public string g_VarName = "";

    /// <summary>An index for the inspector to show; −1 when unused.</summary>
    public int g_Index = -1;

    /// <summary>One label per element, in order; empty when unused.</summary>
    public string[] g_StrList = [];

    /// <summary>Titles each element by the value of its field <paramref name="elementTitleVar"/>.</summary>
    public VarRenameAttribute(string elementTitleVar) => g_VarName = elementTitleVar;

    public VarRenameAttribute(int index) => g_Index = index;

    /// <summary>Labels the elements with <paramref name="strList"/>, in order.</summary>
    public VarRenameAttribute(string[] strList) => g_StrList = strList ?? [];
}
