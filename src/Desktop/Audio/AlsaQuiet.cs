using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Herdline.Desktop.Audio;

/// <summary>
/// Keeps the Linux sound library from printing a wall of errors while the sound device is probed on
/// a machine without one; the game says it in one line instead. Elsewhere it does nothing.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    const string Library = "libasound.so.2";

    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // The real handler is variadic; one that ignores every argument is safe to call that way.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }

    /// <summary>Runs <paramref name="action"/> with the library's error printing off.</summary>
    public static void While(Action action)
    {
        bool quiet = OperatingSystem.IsLinux() && TrySet(&Ignore);
        try { action(); }
        finally { if (quiet) TrySet(null); }
    }

    static bool TrySet(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler)
    {
        try
        {
            SetHandler(handler);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
