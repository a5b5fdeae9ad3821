using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FeverBoard.Desktop.Audio;

/// <summary>
/// Stops ALSA from printing its own complaints to standard error while the audio device is looked for: on a
/// machine without a sound card it writes a dozen lines that say no more than our one log line.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    private static bool _installed;

    /// <summary>Installs a handler that drops ALSA's messages; does nothing off Linux or without libasound.</summary>
    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            // The handler is variadic in C; on x86-64 and arm64 Linux a callee that ignores the extra arguments is safe.
            _ = SetErrorHandler(&Drop);
            _installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing will print either.
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
