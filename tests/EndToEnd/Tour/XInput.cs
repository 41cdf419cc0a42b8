using System.Diagnostics;
using System.Globalization;

namespace EndToEnd.Tour;

/// <summary>
/// The X server's own pointer and window, driven through xdotool as a person's mouse and window
/// border would drive them: the game reads them through the window like any other input. Coordinates
/// are the window's pixels from its top left corner.
/// </summary>
public sealed class XInput
{
    private readonly string _window;

    private XInput(string window) => _window = window;

    /// <summary>Whether xdotool is on this machine.</summary>
    public static bool Available => File.Exists("/usr/bin/xdotool");

    /// <summary>The window with this exact title on the display, once it is mapped; null (and why) when there is none.</summary>
    public static XInput? Find(string title, out string why)
    {
        var (code, output) = Run("search", "--name", "^" + System.Text.RegularExpressions.Regex.Escape(title) + "$");
        string? id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        why = code == 0 && id != null ? "" : $"xdotool found no window \"{title}\" ({code}: {output.Trim()})";
        return code == 0 && id != null ? new XInput(id) : null;
    }

    public void MoveTo(int x, int y) => Must("mousemove", "--window", _window, Num(x), Num(y));

    public void Press() => Must("mousedown", "1");

    public void Release() => Must("mouseup", "1");

    /// <summary>Resizes the window as its border would (the window system reports it to the program).</summary>
    public void Resize(int width, int height) => Must("windowsize", _window, Num(width), Num(height));

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Must(params string[] args)
    {
        var (code, output) = Run(args);
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({code}): {output.Trim()}");
    }

    private static (int code, string output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // a hang guard only: xdotool answers at once
        if (!p.WaitForExit(HangGuard.Limit)) { p.Kill(true); return (-1, "xdotool did not answer"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
