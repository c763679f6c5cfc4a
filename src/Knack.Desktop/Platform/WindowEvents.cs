using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Knack.Desktop.Platform;

/// <summary>
/// Every press and release of the mouse buttons and keys, in the order the window received them.
/// The window library keeps only up/down states sampled once a frame, so a click or a key tap whose
/// press and release both arrive between two frames leaves no trace there. On X11 this listens in
/// on the window's own input callbacks: each event is queued, then handed on to the library's
/// callback unchanged. Where the callbacks cannot be found, <see cref="Listening"/> is false and the
/// host samples the states as before.
/// </summary>
internal static unsafe partial class WindowEvents
{
    // The window's callback table (GLFW 3.4, built into the window library): pos, size, close,
    // refresh, focus, iconify, maximize, framebuffer size, content scale, mouse button, cursor
    // position, cursor enter, scroll, key, character, character with modifiers, drop.
    private const int TableLength = 17;
    private const int MouseButtonSlot = 9;
    private const int CursorPositionSlot = 10;
    private const int KeySlot = 13;
    private const int ScanLimit = 192;
    private const int GlfwRelease = 0;
    private const int GlfwPress = 1;

    // The slots the library always fills (focus, iconify, maximize, the input callbacks from mouse
    // button to character, drop) and the one it leaves empty (character with modifiers).
    private static readonly int[] FilledSlots = [4, 5, 6, 9, 10, 11, 12, 13, 14, 16];
    private const int EmptySlot = 15;

    private static readonly WindowEvent[] Queue = new WindowEvent[256];
    private static int head;
    private static int count;
    private static Vector2 cursor;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> libraryMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> libraryCursorPosition;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> libraryKey;

    /// <summary>True once the window's callbacks are hooked: the host reads input from <see cref="TryPeek"/>.</summary>
    public static bool Listening { get; private set; }

    /// <summary>Events queued and not yet taken.</summary>
    public static int Count => count;

    /// <summary>Hooks the open window's callbacks; call once after the window opened.</summary>
    public static void Listen()
    {
        if (Listening || !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return;
        }

        nint* table = FindCallbackTable((nint*)Raylib.GetWindowHandle());
        if (table == null)
        {
            return;
        }

        head = 0;
        count = 0;
        Vector2 position = Raylib.GetMousePosition();
        cursor = position;
        libraryMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)table[MouseButtonSlot];
        libraryCursorPosition = (delegate* unmanaged[Cdecl]<nint, double, double, void>)table[CursorPositionSlot];
        libraryKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)table[KeySlot];
        table[MouseButtonSlot] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
        table[CursorPositionSlot] = (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursorPosition;
        table[KeySlot] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey;
        Listening = true;
    }

    /// <summary>Forgets the hooks; the window they were set on is closing.</summary>
    public static void Stop()
    {
        Listening = false;
        head = 0;
        count = 0;
    }

    /// <summary>The oldest queued event, left in the queue.</summary>
    public static bool TryPeek(out WindowEvent windowEvent)
    {
        if (count == 0)
        {
            windowEvent = default;
            return false;
        }

        windowEvent = Queue[head];
        return true;
    }

    /// <summary>Removes the oldest queued event.</summary>
    public static void Take()
    {
        if (count > 0)
        {
            head = (head + 1) % Queue.Length;
            count--;
        }
    }

    /// <summary>
    /// Finds the callback table in the window's record by its shape: every slot the library fills
    /// points into the library's own code, the one it leaves empty is empty.
    /// </summary>
    private static nint* FindCallbackTable(nint* window)
    {
        nint library = LibraryBase();
        if (window == null || library == 0)
        {
            return null;
        }

        for (int start = 0; start + TableLength <= ScanLimit; start++)
        {
            nint* table = window + start;
            if (table[EmptySlot] == 0 && FilledFromLibrary(table, library))
            {
                return table;
            }
        }

        return null;
    }

    private static bool FilledFromLibrary(nint* table, nint library)
    {
        foreach (int slot in FilledSlots)
        {
            if (table[slot] == 0 || LibraryBaseOf(table[slot]) != library)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Where the window library is loaded, or 0 when that cannot be told.</summary>
    private static nint LibraryBase()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint handle)
            || !NativeLibrary.TryGetExport(handle, "InitWindow", out nint initWindow))
        {
            return 0;
        }

        return LibraryBaseOf(initWindow);
    }

    private static nint LibraryBaseOf(nint code)
    {
        DlInfo info;
        return DlAddr(code, &info) != 0 ? info.Base : 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action is GlfwPress or GlfwRelease)
        {
            Enqueue(new WindowEvent(action == GlfwPress ? WindowEventKind.PointerDown : WindowEventKind.PointerUp, button, cursor));
        }

        libraryMouseButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursorPosition(nint window, double x, double y)
    {
        cursor = new Vector2((float)x, (float)y);
        libraryCursorPosition(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // Held keys repeat; only the first press and the release are events of the key.
        if (action is GlfwPress or GlfwRelease)
        {
            Enqueue(new WindowEvent(action == GlfwPress ? WindowEventKind.KeyDown : WindowEventKind.KeyUp, key, cursor));
        }

        libraryKey(window, key, scancode, action, mods);
    }

    /// <summary>Queues an event; a host that stopped taking them loses the oldest, never the newest.</summary>
    private static void Enqueue(WindowEvent windowEvent)
    {
        if (count == Queue.Length)
        {
            Take();
        }

        Queue[(head + count) % Queue.Length] = windowEvent;
        count++;
    }

    [LibraryImport("libc", EntryPoint = "dladdr")]
    private static partial int DlAddr(nint address, DlInfo* info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
