using System.Diagnostics;

namespace Engine.Platform;

/// <summary>Starts a program with a list of arguments (never through a shell).</summary>
public interface IProcessStarter
{
    /// <summary>True when the program was started.</summary>
    bool Start(string program, IReadOnlyList<string> arguments);
}

/// <summary>Starts real processes, each argument passed as one argument.</summary>
public sealed class SystemProcessStarter : IProcessStarter
{
    public bool Start(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogWarning($"Could not start [{program}]: {e.Message}");
            return false;
        }
    }
}

/// <summary>Opens links outside the app.</summary>
public interface ILinkOpener
{
    /// <summary>True when the link was handed to something that opens it.</summary>
    bool Open(string url);
}

/// <summary>
/// Opens web links in the system browser. Only absolute http and https links are opened, and the
/// link is passed to the opener program as a single argument; every other scheme (store links such
/// as market://, amzn:// or appmarket://, files, scripts) is refused, so callers fall back to the
/// store's web page.
/// </summary>
public sealed class SystemBrowser : ILinkOpener
{
    private readonly IProcessStarter _starter;
    private readonly string _program;

    public SystemBrowser(IProcessStarter? starter = null, string? program = null)
    {
        _starter = starter ?? new SystemProcessStarter();
        _program = program ?? DefaultOpener();
    }

    /// <summary>The program that opens a link in the browser on this system.</summary>
    public static string DefaultOpener() =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    public bool Open(string url)
    {
        if (!TryGetWebLink(url, out var link)) return false;
        return _starter.Start(_program, new[] { link });
    }

    /// <summary>
    /// The link in a normalised form when it is an absolute http or https address with a host and
    /// without spaces or control characters; false otherwise.
    /// </summary>
    public static bool TryGetWebLink(string? url, out string link)
    {
        link = "";
        if (string.IsNullOrWhiteSpace(url)) return false;
        foreach (char c in url) if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        link = uri.AbsoluteUri;
        return true;
    }
}

/// <summary>A link opener for tests: records every link and opens the web ones (by the same rule as the browser).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Requested { get; } = new();
    public List<string> Opened { get; } = new();

    /// <summary>Decides which links open; by default web links only, like the desktop.</summary>
    public Func<string, bool> CanOpen { get; set; } = static u => SystemBrowser.TryGetWebLink(u, out _);

    public bool Open(string url)
    {
        Requested.Add(url);
        if (!CanOpen(url)) return false;
        Opened.Add(url);
        return true;
    }
}
