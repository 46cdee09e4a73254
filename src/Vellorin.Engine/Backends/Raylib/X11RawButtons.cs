/*
 * Opens a separate connection to the X server, subscribes to raw button events on the root window
 * and hands each press or release to a callback. TryOpen returns an object only when the
 * libraries, the display and the extension all answer, so callers must handle null. The owner then
 * calls Drain regularly; the callback runs inside that call, on its thread and in order of
 * arrival. Dispose closes the connection, after which Drain must not be called.
 */
using System.Runtime.InteropServices;

namespace Vellorin.Engine.Backends.Raylib;

/// <summary>
/// The pointer's button presses as the X server sends them, on a connection of our own (XInput2 raw events):
/// raylib only samples the button state once a frame, so a press and release between two frames would vanish.
/// Absent X11 or XInput2, it reports nothing and the sampled state stands.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    /// <summary>
    /// These numbers are fixed by the X11 and XInput2 headers and must match them.
    /// </summary>
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private readonly IntPtr display;
    /// <summary>
    /// Number the server gave to the input extension; Drain uses it to tell these events from those
    /// of other extensions.
    /// </summary>
    private readonly int opcode;
    private readonly Action<int, bool> onButton;

    private X11RawButtons(IntPtr display, int opcode, Action<int, bool> onButton)
    {
        this.display = display;
        this.opcode = opcode;
        this.onButton = onButton;
    }

    /// <summary>Listens for presses and releases (button 1 left, 2 middle, 3 right; true when pressed), or null where it cannot.</summary>
    public static X11RawButtons? TryOpen(Action<int, bool> onButton)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            // A null name makes Xlib read the DISPLAY variable checked above.
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            // XQueryExtension returns 0 when the extension is absent, whereas XIQueryVersion
            // returns 0 on success, hence the opposite tests.
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            // The mask has one bit per event type: 15 is bit 7 of byte 1 and 16 is bit 0 of byte
            // 2, so four bytes cover types 0 to 31.
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            // XInput2 delivers raw events only to selections made on a root window.
            _ = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            // Xlib buffers requests; flushing sends the selection now, so presses are recorded
            // before the first Drain.
            _ = XFlush(display);
            return new X11RawButtons(display, opcode, onButton);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads every event that arrived since the last call; never waits.</summary>
    public void Drain()
    {
        // Room for Xlib's XEvent union, which is 24 longs: 192 bytes with 8-byte longs.
        byte* ev = stackalloc byte[192];
        // XNextEvent blocks on an empty queue, so it is called only while XPending reports
        // something waiting.
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent) continue;
            var cookie = (XGenericEventCookie*)ev;
            // The event's body is fetched separately. When that fails there is nothing to free, so
            // skipping the finally block is right.
            if (cookie->extension != opcode || XGetEventData(display, cookie) == 0) continue;
            try
            {
                if (cookie->evtype is XIRawButtonPress or XIRawButtonRelease && cookie->data != null)
                    onButton(((XIRawEvent*)cookie->data)->detail, cookie->evtype == XIRawButtonPress);
            }
            finally
            {
                // Frees the fetched body even if the callback throws; events not yet read stay
                // queued for the next call.
                XFreeEventData(display, cookie);
            }
        }
    }

    public void Dispose() => _ = XCloseDisplay(display);

    /// <summary>
    /// Passed to Xlib by pointer, so field order and sizes must follow the C struct; mask_len
    /// counts bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        /// <summary>
        /// nuint stands for C's unsigned long, which is as wide as a pointer on Linux.
        /// </summary>
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    /// <summary>
    /// Covers only the leading fields of the C struct, which is enough because it is read through
    /// Xlib's pointer and never allocated here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        /// <summary>
        /// For button events this is the button number passed to the callback.
        /// </summary>
        public int detail;
    }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XPending(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(IntPtr display, byte* ev);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport("libX11.so.6")] private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [LibraryImport("libX11.so.6")] private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [LibraryImport("libXi.so.6")] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")] private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
