using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace EndToEnd.WindowInput;

/// <summary>
/// The X server of this process's display, driven as a person and a window manager drive it: the
/// pointer, the buttons, the wheel and the keys through xdotool (the server's test extension makes them
/// real input events), and the close request a window manager sends when the window's close box is
/// clicked. A chain of xdotool commands runs as one program, so its events follow each other at once
/// (or after the given sleeps); <see cref="Start"/> lets the game's frames run while they come.
/// </summary>
public sealed class XDisplay
{
    public string Window { get; }

    private XDisplay(string window) => Window = window;

    /// <summary>The window with this exact title, once it is mapped; null (and why) when there is none.</summary>
    public static XDisplay? Find(string title, out string why)
    {
        var (code, output) = Wait(Start("search", "--name", "^" + System.Text.RegularExpressions.Regex.Escape(title) + "$"));
        string? id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        why = code == 0 && id != null ? "" : $"xdotool found no window \"{title}\" ({code}: {output.Trim()})";
        return code == 0 && id != null ? new XDisplay(id) : null;
    }

    public static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>An xdotool sleep of the given milliseconds, for a chain.</summary>
    public static string[] Sleep(int ms) => new[] { "sleep", (ms / 1000.0).ToString("0.000", CultureInfo.InvariantCulture) };

    /// <summary>Moves the pointer to a window pixel (from the top left).</summary>
    public string[] MoveTo(int x, int y) => new[] { "mousemove", "--window", Window, Num(x), Num(y) };

    /// <summary>Runs a chain of xdotool commands to its end; a failure throws.</summary>
    public static void Run(params string[] chain)
    {
        var (code, output) = Wait(Start(chain));
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', chain)} failed ({code}): {output.Trim()}");
    }

    /// <summary>Starts a chain of xdotool commands without waiting for it.</summary>
    public static Process Start(params string[] chain)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in chain) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    public static (int code, string output) Wait(Process p)
    {
        using (p)
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            // a hang guard only: xdotool ends once its chain has run
            if (!p.WaitForExit(HangGuard.Limit)) { p.Kill(true); return (-1, "xdotool did not answer"); }
            return (p.ExitCode, stdout.Result + stderr.Result);
        }
    }

    // ---- the window manager's close request --------------------------------------------------------

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nuint XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(nint display, nuint window, bool propagate, long mask, byte[] xevent);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);

    /// <summary>Asks the window to close, as its close box does: a WM_DELETE_WINDOW message of the window manager's protocol.</summary>
    public void RequestClose()
    {
        nint display = XOpenDisplay(null);
        if (display == 0) throw new InvalidOperationException("no X display to talk to");
        try
        {
            nuint window = nuint.Parse(Window, CultureInfo.InvariantCulture);
            // an XClientMessageEvent in the 192 bytes of an XEvent (64-bit layout)
            var e = new byte[192];
            BitConverter.GetBytes(33).CopyTo(e, 0);                                              // type: ClientMessage
            BitConverter.GetBytes(1).CopyTo(e, 16);                                              // send_event
            BitConverter.GetBytes((ulong)display).CopyTo(e, 24);                                 // display
            BitConverter.GetBytes((ulong)window).CopyTo(e, 32);                                  // window
            BitConverter.GetBytes((ulong)XInternAtom(display, "WM_PROTOCOLS", false)).CopyTo(e, 40); // message_type
            BitConverter.GetBytes(32).CopyTo(e, 48);                                             // format
            BitConverter.GetBytes((ulong)XInternAtom(display, "WM_DELETE_WINDOW", false)).CopyTo(e, 56); // data.l[0]
            if (XSendEvent(display, window, false, 0, e) == 0) throw new InvalidOperationException("the close request was not sent");
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }
}
