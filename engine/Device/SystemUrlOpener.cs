using System.ComponentModel;
using System.Diagnostics;

namespace Rollaway.Engine.Device;

/// <summary>Opens addresses with the desktop's <c>xdg-open</c>, never through a shell.</summary>
/// <remarks>
/// Only absolute http and https addresses and the game's own pages (file addresses of .html files inside the pages
/// folder it was given, the content folder) are accepted; anything else is refused with an error line.
/// The escaped address is passed as the single argument of <c>xdg-open</c> (no shell, no command line
/// to split). A missing <c>xdg-open</c> gives an error line and false; this never throws for it.
/// The opener does not wait for the browser.
/// </remarks>
internal sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Log _log;
    private readonly string _program;
    private readonly string? _pagesFolder;

    /// <summary>Creates an opener that writes its failures to <paramref name="log"/>.</summary>
    /// <param name="log">Where refusals and failures go.</param>
    /// <param name="pagesFolder">The folder whose .html pages may be opened from disk; null opens no file address.</param>
    public SystemUrlOpener(Log log, string? pagesFolder)
        : this(log, pagesFolder, "xdg-open")
    {
    }

    /// <summary>Creates an opener that runs <paramref name="program"/> instead of xdg-open (tests).</summary>
    internal SystemUrlOpener(Log log, string? pagesFolder, string program)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrEmpty(program);
        _log = log;
        _program = program;
        _pagesFolder = pagesFolder;
    }

    /// <inheritdoc/>
    public bool Open(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!UrlRules.TryNormalise(url, _pagesFolder, out string address))
        {
            _log.Error("Refused to open \"" + url + "\": " + UrlRules.Refusal);
            return false;
        }
        var start = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address);
        try
        {
            using Process? process = Process.Start(start);
            if (process is not null) return true;
            _log.Error("Cannot open " + address + ": " + _program + " did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Error("Cannot open " + address + ": " + _program + " is not available (" + e.Message + ")");
        }
        return false;
    }
}
