using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ward.Engine.Platform;

namespace Ward.Desktop.Audio;

/// <summary>
/// The Linux sound library prints its own errors on the terminal (some thirty lines when there is no
/// sound card) before raylib's audio reports anything. Its error handler is replaced, when the library
/// is there, by one that writes each message to the game's log instead. Elsewhere this does nothing.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool installed;

    public static void SendToLog()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        // The handler is variadic in C; the fixed arguments arrive as usual and the rest are never read.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            var where = function is null ? "" : new string(function);
            var what = format is null ? "" : new string(format);
            Log.Info($"ALSA: {where}: {what}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing may unwind into native code.
        }
    }
}
