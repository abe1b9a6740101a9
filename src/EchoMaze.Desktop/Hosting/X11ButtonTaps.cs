using System.Runtime.InteropServices;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// Counts presses and releases of the left mouse button as the X server reports them to every client
/// (XInput 2 raw events on the root window). Raylib reads the button as a state once per drawn frame, so a
/// click or a touchpad tap whose press and release both fall between two frames never shows there; the
/// window reader turns such a pair into a click (<see cref="WindowInput.MouseTapped"/>). Where there is no
/// X server or no XInput 2 this gives nothing, and the game goes on without it.
/// </summary>
public sealed partial class X11ButtonTaps : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;
    private const int EventSize = 192;

    // Offsets in XGenericEventCookie and XIRawEvent on 64-bit Linux.
    private const int ExtensionOffset = 32;
    private const int EvtypeOffset = 36;
    private const int DataOffset = 48;
    private const int DetailOffset = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr buffer = Marshal.AllocHGlobal(EventSize);

    private X11ButtonTaps(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A connection of its own to the window's X server, or null (with a log line) where that cannot be had.</summary>
    public static X11ButtonTaps? TryOpen(LogSink log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || IntPtr.Size != 8)
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                log.Write(LogLevel.Info, "input: no X connection for quick clicks; a click shorter than a frame may be missed");
                return null;
            }

            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                log.Write(LogLevel.Info, "input: the X server has no XInput 2; a click shorter than a frame may be missed");
                return null;
            }

            var mask = Marshal.AllocHGlobal(3);
            try
            {
                Marshal.WriteByte(mask, 0, 0);
                Marshal.WriteByte(mask, 1, 1 << (XIRawButtonPress & 7));
                Marshal.WriteByte(mask, 2, 1 << (XIRawButtonRelease & 7));
                var masks = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = mask };
                XISelectEvents(display, XDefaultRootWindow(display), ref masks, 1);
                XSync(display, 0);
            }
            finally
            {
                Marshal.FreeHGlobal(mask);
            }

            return new X11ButtonTaps(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Write(LogLevel.Info, $"input: no X libraries for quick clicks ({e.GetType().Name}); a click shorter than a frame may be missed");
            return null;
        }
    }

    /// <summary>Left-button presses and releases reported since the last call.</summary>
    public (int Presses, int Releases) Drain()
    {
        int presses = 0, releases = 0;
        while (XPending(display) > 0)
        {
            XNextEvent(display, buffer);
            if (Marshal.ReadInt32(buffer) != GenericEvent || Marshal.ReadInt32(buffer, ExtensionOffset) != opcode
                || XGetEventData(display, buffer) == 0)
            {
                continue;
            }

            try
            {
                int type = Marshal.ReadInt32(buffer, EvtypeOffset);
                var data = Marshal.ReadIntPtr(buffer, DataOffset);
                if (data != IntPtr.Zero && Marshal.ReadInt32(data, DetailOffset) == LeftButton)
                {
                    presses += type == XIRawButtonPress ? 1 : 0;
                    releases += type == XIRawButtonRelease ? 1 : 0;
                }
            }
            finally
            {
                XFreeEventData(display, buffer);
            }
        }

        return (presses, releases);
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(buffer);
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }
}
