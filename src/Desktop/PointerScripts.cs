/*
 * Turns a pointer script that cannot be loaded into a message instead of an exception, which
 * HeadlessRun uses to refuse the run.
 */
using System.Diagnostics.CodeAnalysis;
using FeverBoard.Platform.Input;

namespace FeverBoard.Desktop;

/// <summary>Loads a <c>--input-script</c> file for either host, turning its errors into one sentence.</summary>
internal static class PointerScripts
{
    public static bool TryLoad(string path, [NotNullWhen(true)] out ScriptedPointer? pointer, [NotNullWhen(false)] out string? problem)
    {
        // Only IOException, which includes a missing file, and InvalidDataException become a
        // message; other exceptions reach the caller.
        try
        {
            pointer = PointerScriptFile.Load(path);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            pointer = null;
            problem = e.Message;
            return false;
        }
    }
}
