using System.Runtime.InteropServices;

namespace Lintas.Engine.Raylib;

/// <summary>
/// Hands the commands issued so far to the GL driver without waiting. A software driver only starts drawing
/// pixels when its commands are flushed, so flushing after the big opaque pass lets its threads fill pixels
/// while this thread is still issuing the rest of the frame. Found through the loader raylib carries; where
/// that is not exported, flushing is simply skipped.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    private static delegate* unmanaged<void> Find()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(GlFlush).Assembly, null, out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "glad_glFlush", out var slot)) return null;
            // The export is the loader's slot holding the function's address, filled when the window opened.
            return (delegate* unmanaged<void>)*(nint*)slot;
        }
        catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static void Now()
    {
        if (Flush != null) Flush();
    }
}
