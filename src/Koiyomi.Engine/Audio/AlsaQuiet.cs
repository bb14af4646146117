using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Koiyomi.Engine;

/// <summary>
/// Keeps ALSA's own error lines off standard error while the device is probed: on a machine without sound
/// hardware it prints a screenful for every device it tries, and the game already says in one line what happened.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // ALSA's handler is variadic; the fixed arguments are all this one reads (it reads none).
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(byte* file, int line, byte* function, int err, byte* fmt) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetHandler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no ALSA, nothing to quiet */ }
    }
}
