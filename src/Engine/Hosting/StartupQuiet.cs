using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Logging;
using SDL;
using static SDL.SDL3;

namespace Engine.Hosting;

/// <summary>
/// Keeps the libraries' own start-up chatter out of the user's terminal: SDL's messages go through
/// our log (warnings and errors only), the sound library's probe errors on a machine without a sound
/// card are dropped (the audio device then reports, in one line of ours, that the run is silent), and
/// a desktop without a Wayland session is not probed for one.
/// </summary>
internal static unsafe class StartupQuiet
{
    private static int _applied;

    public static void Apply(EngineOptions options)
    {
        if (options.VideoDriver == null && string.IsNullOrEmpty(options.GetEnvironment("SDL_VIDEO_DRIVER")) &&
            string.IsNullOrEmpty(options.GetEnvironment("WAYLAND_DISPLAY")) && !string.IsNullOrEmpty(options.GetEnvironment("DISPLAY")))
        {
            // Probing Wayland without a session prints an XDG_RUNTIME_DIR error of the Wayland library's own.
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "x11");
        }
        if (Interlocked.Exchange(ref _applied, 1) != 0)
        {
            return;
        }
        SDL_SetLogOutputFunction(&OnSdlLog, IntPtr.Zero);
        SilenceAlsa();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnSdlLog(IntPtr userdata, int category, SDL_LogPriority priority, byte* message)
    {
        if (priority < SDL_LogPriority.SDL_LOG_PRIORITY_WARN)
        {
            return;
        }
        Log.Warning("SDL: " + (Marshal.PtrToStringUTF8((IntPtr)message) ?? ""));
    }

    // ALSA's error handler is variadic; a handler that reads only the fixed arguments is safe on the
    // System V and AAPCS64 calling conventions.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&IgnoreAlsaError);
        }
        // The library stays loaded: SDL opens the same one later and the handler must stay valid.
    }
}
