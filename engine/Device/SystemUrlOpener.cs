using System.ComponentModel;
using System.Diagnostics;

namespace Rollaway.Engine.Device;

/// <summary>Opens addresses with the desktop's <c>xdg-open</c>, never through a shell.</summary>
/// <remarks>
/// Only absolute http, https and file addresses are accepted; anything else is refused with an error line.
/// The escaped address is passed as the single argument of <c>xdg-open</c> (no shell, no command line
/// to split). A missing <c>xdg-open</c> gives an error line and false; this never throws for it.
/// The opener does not wait for the browser.
/// </remarks>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Log _log;
    private readonly string _program;

    /// <summary>Creates an opener that writes its failures to <paramref name="log"/>.</summary>
    public SystemUrlOpener(Log log)
        : this(log, "xdg-open")
    {
    }

    /// <summary>Creates an opener that runs <paramref name="program"/> instead of xdg-open (tests).</summary>
    internal SystemUrlOpener(Log log, string program)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrEmpty(program);
        _log = log;
        _program = program;
    }

    /// <inheritdoc/>
    public bool Open(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!UrlRules.TryNormalise(url, out string address))
        {
            _log.Error("Refused to open \"" + url + "\": only absolute http, https and file addresses are opened");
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
