/*
 * Exercises the engine's device services: the log in memory and on disk, the reading of network
 * reachability, and the opening of web addresses and local pages. The log tests write through a
 * real file in a temporary folder and compare it with the lines held in memory. The reachability
 * tests feed made-up interfaces and addresses to the classifier, and one asks the real machine.
 * The address tests have the system opener start a small recording script in place of the
 * desktop's program, then read back what that script was given. The helpers build the pages folder
 * and the script, and wait for its record.
 */
using System.Net;
using System.Net.NetworkInformation;
using Rollaway.Engine.Device;
using Xunit;

namespace Rollaway.Tests.Engine;

/// <summary>
/// Several tests need a Unix-like machine: they run mkfifo, start a /bin/sh script or create
/// symbolic links.
/// </summary>
public sealed class DeviceTests
{
    [Fact]
    public void Log_KeepsLinesInOrder_AndAppendsThemToTheFileAsTheyAreWritten()
    {
        using var folder = new StorageTestFolder();
        string path = folder.File("rollaway.log");
        // Text already in the file shows that attaching appends: the file must end up with this
        // line plus the three logged ones, four in all.
        File.WriteAllText(path, "an earlier run\n");
        using var log = new Log { EchoToConsole = false };
        log.AttachFile(path);

        log.Info("HandleAdLoaded event received");
        log.Error("Enter a valid package name in inspector view!");
        log.Info("two\nlines");

        // The kept line holds its line break as given; only the file copy turns it into a space,
        // so that one entry stays one line there.
        Assert.Equal(
            new[]
            {
                new LogLine(LogLevel.Info, "HandleAdLoaded event received"),
                new LogLine(LogLevel.Error, "Enter a valid package name in inspector view!"),
                new LogLine(LogLevel.Info, "two\nlines"),
            },
            log.Lines);
        Assert.True(log.Contains("package name"));
        // The search is case-sensitive.
        Assert.False(log.Contains("Package Name"));
        // Flushed per line: another reader sees them while the file is still open
        string[] file = File.ReadAllLines(path);
        Assert.Equal(4, file.Length);
        Assert.Equal("an earlier run", file[0]);
        // The stamp is UTC with milliseconds, and the level is padded to five characters, which is
        // why INFO is followed by two spaces and ERROR by one.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO  HandleAdLoaded event received$", file[1]);
        Assert.EndsWith(" ERROR Enter a valid package name in inspector view!", file[2]);
        Assert.EndsWith(" INFO  two lines", file[3]);
    }

    [Theory]
    [InlineData("under a file")]
    [InlineData("a pipe")]
    [InlineData("a directory")]
    public async Task LogFileThatCannotBeOpened_GivesOneErrorLine_AndTheLogGoesOn(string what)
    {
        using var folder = new StorageTestFolder();
        File.WriteAllText(folder.File("file"), "x");
        // The parent here is an ordinary file, so no directory can exist at that path and the log
        // file cannot be created.
        string path = what == "under a file" ? folder.File("file/rollaway.log") : folder.File("rollaway.log");
        if (what == "a directory") Directory.CreateDirectory(path);
        if (what == "a pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            await mkfifo.WaitForExitAsync();
        }
        using var log = new Log { EchoToConsole = false };

        // A pipe with no reader would block the open for good
        await Task.Run(() => log.AttachFile(path)).WaitAsync(TimeSpan.FromSeconds(10));
        log.Info("after");

        // A failed attach leaves no path set. The failure itself becomes the first kept line and
        // names the file, and later lines are still kept in memory after it.
        Assert.Null(log.FilePath);
        Assert.Equal(2, log.Lines.Count);
        Assert.Equal(LogLevel.Error, log.Lines[0].Level);
        Assert.Contains("rollaway.log", log.Lines[0].Text);
        Assert.Equal(new LogLine(LogLevel.Info, "after"), log.Lines[1]);
    }

    [Fact]
    public void LogFile_PastItsSizeMovesToOld_AndANewOneStarts_KeepingOneOldFile()
    {
        using var folder = new StorageTestFolder();
        string path = folder.File("rollaway.log");
        // A line here takes about 53 bytes (24 of stamp, 7 for the level and its spaces, 21 of
        // text, 1 line end), so 60 lines come to roughly 3180 bytes and pass the 400 limit several
        // times. That makes the old file be replaced more than once. The 64 bytes of slack below
        // leave room for one line running over the limit.
        using var log = new Log { EchoToConsole = false, MaxFileBytes = 400 };
        log.AttachFile(path);

        for (int i = 0; i < 60; i++) log.Info("line " + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + " of a long run");

        Assert.Equal(path, log.FilePath);
        Assert.True(new FileInfo(path).Length <= 400 + 64, "the current file stays near its size");
        Assert.True(new FileInfo(path + ".old").Length <= 400 + 64, "the old file stays near its size");
        Assert.False(File.Exists(path + ".old.old"));
        // Nothing is lost between the two files: the newest lines are in the current one, in order
        string[] current = File.ReadAllLines(path);
        Assert.EndsWith("line 59 of a long run", current[^1]);
        string[] old = File.ReadAllLines(path + ".old");
        int Number(string line) => int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"line (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        int lastOld = Number(old[^1]);
        int firstCurrent = Number(current[0]);
        // The last number in the old file and the first in the current one must be neighbours, so
        // a line dropped or written twice at the move would show.
        Assert.Equal(lastOld + 1, firstCurrent);
        // Moving the file leaves the lines in memory alone, including those whose file copy has
        // since been replaced.
        Assert.Equal(60, log.Lines.Count);
    }

    [Fact]
    public void Log_TakesLinesFromSeveralThreadsWithoutLosingAny()
    {
        // Four workers write 2000 lines each, and worker and index make every text unique. The
        // count catches lost lines, and the distinct count catches one line stored over another.
        // This holds only while Log.MaxKeptLines is at least 8000.
        using var log = new Log { EchoToConsole = false };
        Parallel.For(0, 4, t =>
        {
            for (int i = 0; i < 2000; i++) log.Info(t + ":" + i);
        });
        IReadOnlyList<LogLine> lines = log.Lines;
        Assert.Equal(8000, lines.Count);
        Assert.Equal(8000, lines.Select(l => l.Text).Distinct().Count());
    }

    [Fact]
    public void Log_KeepsTheLatestLinesWhenItGrowsLong()
    {
        using var log = new Log { EchoToConsole = false };
        // Going past twice the limit makes the log drop old lines repeatedly. The oldest survivor
        // is then number total - MaxKeptLines, which is MaxKeptLines + 5.
        int total = Log.MaxKeptLines * 2 + 5;
        for (int i = 0; i < total; i++) log.Info("line " + i);
        IReadOnlyList<LogLine> lines = log.Lines;
        Assert.Equal(Log.MaxKeptLines, lines.Count);
        Assert.Equal("line " + (total - Log.MaxKeptLines), lines[0].Text);
        Assert.Equal("line " + (total - 1), lines[^1].Text);
    }

    // Each interface: type, status, has a routable address
    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.NotReachable, "Loopback Up yes")]
    [InlineData(NetworkReachability.NotReachable, "Loopback Up yes", "Ethernet Down yes")]
    [InlineData(NetworkReachability.NotReachable, "Ethernet Up no")]
    [InlineData(NetworkReachability.NotReachable, "Tunnel Up yes")]
    [InlineData(NetworkReachability.LocalNetwork, "Loopback Up yes", "Ethernet Up yes")]
    [InlineData(NetworkReachability.LocalNetwork, "Wireless80211 Up yes")]
    [InlineData(NetworkReachability.CarrierData, "Wwanpp Up yes")]
    [InlineData(NetworkReachability.CarrierData, "Ppp Up yes", "Wireless80211 Dormant yes")]
    [InlineData(NetworkReachability.LocalNetwork, "Ppp Up yes", "Ethernet Up yes")]
    public void Reachability_ComesFromTheInterfacesThatAreUpWithAnAddress(NetworkReachability expected, params string[] interfaces)
    {
        // "Ppp Up yes" becomes a Ppp interface that is Up and has a routable address; any third
        // word but "yes" means it has none.
        var facts = interfaces.Select(s =>
        {
            string[] f = s.Split(' ');
            return new InterfaceFacts(Enum.Parse<NetworkInterfaceType>(f[0]), Enum.Parse<OperationalStatus>(f[1]), f[2] == "yes");
        });
        // Loopback and tunnel interfaces don't count, nor does one that is not Up or lacks an
        // address. Ppp and Wwanpp give carrier data, but an Ethernet that is up beside them wins
        // and gives the local network. With no interface left, the result is NotReachable.
        Assert.Equal(expected, SystemNetworkStatus.Classify(facts));
    }

    /// <summary>
    /// Private ranges such as 192.168 and 10 count as a network. Loopback, link-local (169.254 and
    /// fe80) and unspecified addresses don't, as a machine can hold those without being connected
    /// to anything.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20", true)]
    [InlineData("10.0.0.2", true)]
    [InlineData("2001:db8::5", true)]
    [InlineData("127.0.0.1", false)]
    [InlineData("::1", false)]
    [InlineData("169.254.10.1", false)]
    [InlineData("fe80::1", false)]
    [InlineData("0.0.0.0", false)]
    public void OnlyAddressesBeyondTheMachineCountAsANetwork(string address, bool routable)
    {
        Assert.Equal(routable, SystemNetworkStatus.IsRoutable(IPAddress.Parse(address)));
    }

    [Fact]
    public void OfflineSetting_MakesTheDesktopNetworkUnreachable()
    {
        var log = new Log { EchoToConsole = false };
        DeviceServices offline = DeviceServices.ForDesktop(log, offline: true, pagesFolder: "content");
        Assert.Equal(NetworkReachability.NotReachable, offline.Network.Reachability);

        var online = (SystemNetworkStatus)DeviceServices.ForDesktop(log, offline: false, pagesFolder: "content").Network;
        // The state of the machine running the test is unknown, so the value is only checked to be
        // a defined one and then compared with itself. The switch must act on the next read, in
        // both directions.
        NetworkReachability real = online.Reachability;
        Assert.True(Enum.IsDefined(real));
        online.ForceOffline = true;
        Assert.Equal(NetworkReachability.NotReachable, online.Reachability);
        online.ForceOffline = false;
        Assert.Equal(real, online.Reachability);
    }

    /// <summary>
    /// The file cases each miss by one thing: "{pages}x" shares the folder's text but is another
    /// folder, "/../" climbs out, escape.html lies inside by name but links to a file outside,
    /// notes.txt is not a page, and the last two add a query and a host.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("market://details?id=com.rollaway.game")]
    [InlineData("privacy-policy.html")]
    [InlineData("/tmp/page.html")]
    [InlineData("-https://example.com")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("file:///etc/page.html")]
    [InlineData("file://{pages}/../outside.html")]
    [InlineData("file://{pages}/escape.html")]
    [InlineData("file://{pages}/notes.txt")]
    [InlineData("file://{pages}x/privacy-policy.html")]
    [InlineData("file://{pages}/privacy-policy.html?x=1")]
    [InlineData("file://server/share/privacy-policy.html")]
    public void UrlOpeners_RefuseEverythingButWebAddressesAndTheGamesOwnPages(string url)
    {
        using var folder = new StorageTestFolder();
        string pages = PagesFolder(folder);
        url = url.Replace("{pages}", pages, StringComparison.Ordinal);
        var log = new Log { EchoToConsole = false };
        string record = folder.File("args.txt");
        // The third argument is the program to start, so a refused address can be checked by the
        // script's record never appearing.
        var system = new SystemUrlOpener(log, pages, RecorderScript(folder, record));
        var recording = new RecordingUrlOpener(pages);

        Assert.False(system.Open(url));
        Assert.False(recording.Open(url));

        Assert.False(File.Exists(record));
        Assert.Empty(recording.Opened);
        // Only the system opener is given this log, so the single error line is its own.
        LogLine error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
    }

    [Fact]
    public void WithoutAPagesFolder_NoFileAddressIsOpened()
    {
        using var folder = new StorageTestFolder();
        string page = "file://" + PagesFolder(folder) + "/privacy-policy.html";
        Assert.False(new RecordingUrlOpener().Open(page));
        // The same address passes once the folder is known, so the refusal above comes from the
        // missing folder and not from the page.
        Assert.True(new RecordingUrlOpener(PagesFolder(folder)).Open(page));
    }

    /// <summary>
    /// The address is passed on in normalised form: "legal/.." is folded away though no such folder
    /// exists, and spaces, backticks, double quotes, bars and "&gt;" are percent-encoded, while
    /// ";", "$", "&amp;" and single quotes stay as they are.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy-policy.html", "https://example.com/privacy-policy.html")]
    [InlineData("http://example.com/store?id=com.rollaway.game&hl=en", "http://example.com/store?id=com.rollaway.game&hl=en")]
    [InlineData("file://{pages}/privacy-policy.html", "file://{pages}/privacy-policy.html")]
    [InlineData("file://{pages}/legal/../privacy-policy.html", "file://{pages}/privacy-policy.html")]
    [InlineData("https://example.com/a;touch SENTINEL;$(touch SENTINEL)`touch SENTINEL` 'q'\"|&>x",
        "https://example.com/a;touch%20SENTINEL;$(touch%20SENTINEL)%60touch%20SENTINEL%60%20'q'%22%7C&%3Ex")]
    public void SystemUrlOpener_PassesTheAddressAsOneArgument_WithoutAShell(string url, string expectedArgument)
    {
        using var folder = new StorageTestFolder();
        string pages = PagesFolder(folder);
        url = url.Replace("{pages}", pages, StringComparison.Ordinal);
        expectedArgument = expectedArgument.Replace("{pages}", pages, StringComparison.Ordinal);
        var log = new Log { EchoToConsole = false };
        string record = folder.File("args.txt");
        var opener = new SystemUrlOpener(log, pages, RecorderScript(folder, record));

        Assert.True(opener.Open(url));

        string[] received = WaitForLines(record);
        // The first line is the argument count: 1 shows that the spaces and separators in the
        // address did not split it.
        Assert.Equal(new[] { "1", expectedArgument }, received);
        Assert.Empty(log.Lines);
        // A shell would have run one of the touches in the folder it was started from
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "SENTINEL")));
        Assert.False(File.Exists(folder.File("SENTINEL")));
    }

    // A content folder with the privacy page, a text file and a page that is a link to a file outside it
    private static string PagesFolder(StorageTestFolder folder)
    {
        string pages = folder.File("content");
        // Lets a test ask for the folder twice; creating the link a second time would throw.
        if (Directory.Exists(pages)) return pages;
        Directory.CreateDirectory(pages);
        File.WriteAllText(Path.Combine(pages, "privacy-policy.html"), "<p>privacy</p>");
        File.WriteAllText(Path.Combine(pages, "notes.txt"), "notes");
        File.WriteAllText(folder.File("outside.html"), "<p>outside</p>");
        File.CreateSymbolicLink(Path.Combine(pages, "escape.html"), folder.File("outside.html"));
        return pages;
    }

    [Fact]
    public void SystemUrlOpener_WithoutXdgOpen_ReturnsFalseWithAnErrorLine()
    {
        using var folder = new StorageTestFolder();
        var log = new Log { EchoToConsole = false };
        // A program that cannot be started must not throw out of Open: it gives false and an error
        // line naming the address.
        var opener = new SystemUrlOpener(log, null, folder.File("no-such-xdg-open"));

        Assert.False(opener.Open("https://example.com/"));

        LogLine error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("https://example.com/", error.Text);
    }

    // A stand-in for xdg-open that writes its argument count and arguments, one a line
    private static string RecorderScript(StorageTestFolder folder, string record)
    {
        string script = folder.File("fake-xdg-open");
        // The record is written under a ".part" name and then renamed, so it appears under its
        // final name only when complete. WaitForLines relies on this, as it reads as soon as the
        // file exists.
        File.WriteAllText(script, "#!/bin/sh\ncd \"$(dirname \"$0\")\"\n{ echo \"$#\"; printf '%s\\n' \"$@\"; } > '" + record + ".part'\nmv '" + record + ".part' '" + record + "'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    /// <summary>
    /// The script runs as a separate process and may finish after Open has returned, so this polls
    /// for its record and fails the test after ten seconds instead of hanging.
    /// </summary>
    private static string[] WaitForLines(string path)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(path))
        {
            Assert.True(DateTime.UtcNow < deadline, "the opener's program never ran");
            Thread.Sleep(5);
        }
        return File.ReadAllLines(path);
    }
}
