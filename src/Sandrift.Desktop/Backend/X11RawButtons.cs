using System.Runtime.InteropServices;
using Sandrift.Engine;

namespace Sandrift.Desktop.Backend;

/// <summary>
/// Counts mouse button presses and wheel notches as the X server reports them, on a connection of
/// its own. The window library keeps only each button's latest state and the last wheel step of a
/// frame, so a click pressed and released between two polls, and all but one of several quick
/// notches, never reach the game; the server's raw device events still carry every one. Without an
/// X display or its input extension (another platform, a Wayland session) it stays off and the
/// window library's state is all there is.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15;
    const int XIAllMasterDevices = 1;

    IntPtr display;
    int opcode;
    readonly IntPtr eventBuffer = Marshal.AllocHGlobal(256);
    readonly int[] presses = new int[3];
    int wheelNotches;

    public bool Active => display != IntPtr.Zero;

    /// <summary>Opens the listener; off (and one info line) when the server or the extension is missing.</summary>
    public static X11RawButtons Open()
    {
        var raw = new X11RawButtons();
        try { raw.Start(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info("[RaylibInput] No X input extension here; quick clicks between frames may be missed");
            raw.display = IntPtr.Zero;
        }
        return raw;
    }

    void Start()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) return;
        if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0)
        {
            XCloseDisplay(d);
            return;
        }
        // Version 2.2 asked for, so raw events come whatever grabs other clients hold.
        int major = 2, minor = 2;
        if (XIQueryVersion(d, ref major, ref minor) != 0 || major < 2)
        {
            XCloseDisplay(d);
            return;
        }
        byte* mask = stackalloc byte[4];
        mask[0] = mask[1] = mask[2] = mask[3] = 0;
        mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        var m = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = (IntPtr)mask };
        XISelectEvents(d, XDefaultRootWindow(d), ref m, 1);
        XFlush(d);
        display = d;
        opcode = op;
    }

    /// <summary>Reads every event since the last call; presses and notches count while <paramref name="counting"/> (the window has the pointer and the focus).</summary>
    public void Drain(bool counting)
    {
        Array.Clear(presses);
        wheelNotches = 0;
        if (display == IntPtr.Zero) return;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            var cookie = (XGenericEventCookie*)eventBuffer;
            if (cookie->type != GenericEvent || cookie->extension != opcode) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            if (cookie->evtype == XI_RawButtonPress && counting)
            {
                int button = ((XIRawEvent*)cookie->data)->detail;
                switch (button)
                {
                    case 1: presses[0]++; break;
                    case 3: presses[1]++; break;
                    case 2: presses[2]++; break;
                    case 4: wheelNotches++; break;
                    case 5: wheelNotches--; break;
                }
            }
            XFreeEventData(display, eventBuffer);
        }
    }

    /// <summary>Presses of the button (0 left, 1 right, 2 middle) in the last drain.</summary>
    public int Presses(int button) => presses[button];

    /// <summary>Wheel notches in the last drain: up positive.</summary>
    public int WheelNotches => wheelNotches;

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public IntPtr data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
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
        public int detail;
        public int flags;
    }

    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr eventReturn);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);
}
