using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HushHeist.Desktop;

/// <summary>
/// Keeps the native libraries' chatter off the terminal: raylib reports only warnings and errors, and
/// while the sound device is looked for, neither raylib nor ALSA report the missing card (a machine
/// without sound gets our one line instead).
/// </summary>
public static unsafe class NativeLogs
{
    public static void Quiet() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>Runs an action with raylib's warnings and ALSA's errors silenced.</summary>
    public static T Hushed<T>(Func<T> action)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var alsa = SetAlsaHandler(silent: true);
        try
        {
            return action();
        }
        finally
        {
            if (alsa) SetAlsaHandler(silent: false);
            Quiet();
        }
    }

    private static bool SetAlsaHandler(bool silent)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            snd_lib_error_set_handler(silent ? &IgnoreAlsaError : null);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(byte* file, int line, byte* function, int error, byte* format) { }
}
