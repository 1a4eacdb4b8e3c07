/*
 * Finds the windows by running xdotool, then talks to the X server through libX11. RequestClose
 * opens a connection of its own, sends each window one message and closes the connection again;
 * the ids from xdotool work there because window ids are valid across the whole server. It returns
 * once the requests are sent, so a caller that needs the window gone has to wait for that itself.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Railhaul.Desktop.Tests.Host;

/// <summary>
/// Asks a window to close the way a window manager's close button does: a WM_DELETE_WINDOW message to its client.
/// Xvfb runs no window manager, and xdotool's windowclose destroys the window instead of asking.
/// </summary>
internal static class WindowCloser
{
    private const int ClientMessage = 33;

    /// <summary>Sends the close request to every window titled exactly <paramref name="title"/>; false when none is found.</summary>
    public static bool RequestClose(string title)
    {
        var windows = FindWindows(title);
        if (windows.Count == 0)
        {
            return false;
        }

        // A null name makes Xlib use the DISPLAY variable, which xdotool inherits as well.
        var display = XOpenDisplay(null);
        Assert.True(display != IntPtr.Zero, "cannot open the X display");
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            foreach (var window in windows)
            {
                // The message type says that this is a window manager protocol, and the first data
                // item says which one. Format 32 marks the data as 32-bit items, which Xlib keeps
                // in longs, hence the pointer-sized L0.
                var message = new XClientMessageEvent
                {
                    Type = ClientMessage,
                    SendEvent = 1,
                    Display = display,
                    Window = window,
                    MessageType = protocols,
                    Format = 32,
                    L0 = delete,
                };
                // With an empty event mask the server delivers the event to the client that
                // created the window, whatever events it selected. Zero would mean that Xlib could
                // not convert the event.
                Assert.NotEqual(0, XSendEvent(display, window, false, IntPtr.Zero, ref message));
            }

            XFlush(display);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static List<IntPtr> FindWindows(string title)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "search", "--name", $"^{title}$" })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start xdotool");
        // Read before waiting: xdotool could not exit while blocked on a full output pipe.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // One decimal id per line; no output gives an empty list, which RequestClose turns into
        // false.
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(static id => (IntPtr)long.Parse(id)).ToList();
    }

    // XEvent is a union of 24 longs; XSendEvent reads all of it.
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XClientMessageEvent
    {
        /// <summary>
        /// The order follows the C struct, and sequential layout pads it as C does on 64-bit Linux:
        /// Type at 0, Serial at 8, SendEvent at 16, Display at 24.
        /// </summary>
        public int Type;
        public IntPtr Serial;
        public int SendEvent;
        public IntPtr Display;
        public IntPtr Window;
        public IntPtr MessageType;
        public int Format;
        public IntPtr L0;
        public IntPtr L1;
        public IntPtr L2;
        public IntPtr L3;
        public IntPtr L4;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, IntPtr window, [MarshalAs(UnmanagedType.Bool)] bool propagate, IntPtr mask, ref XClientMessageEvent message);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
