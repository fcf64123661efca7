/*
 * Publishes the game with the dotnet command line and checks the result from outside, as separate
 * processes and files on disk. The Linux test is one long sequence in which each step needs the
 * one before: publish, run the build, install it into a scratch home, run it through the installed
 * command, then uninstall and compare what remains. The Windows test stops at checking that files
 * exist and starts nothing. Each test works in its own temporary folder, and both share the
 * checkout path, from which the project and the install scripts are found.
 */
using Rollaway.Game.Platform;
using Xunit;

namespace Rollaway.WindowTests.App;

/// <summary>
/// The builds players get: a self-contained Linux build that runs with nothing of the SDK around it, installs under
/// a home's ~/.local and uninstalls without touching the progress; the Windows build publishes.
/// </summary>
public sealed class PackagingTests
{
    /// <summary>
    /// Found once, on first use of the class's statics. If the search throws, the tests fail with a
    /// type initialisation error that wraps its message.
    /// </summary>
    private static readonly string Repo = FindRepo();

    [WindowFact]
    public void The_linux_build_runs_without_the_sdk_and_installs_and_uninstalls_under_a_home()
    {
        string root = AppProcess.TempFolder();
        try
        {
            string build = Path.Combine(root, "build");
            Publish("linux-x64", build, root);
            Assert.True(File.Exists(Path.Combine(build, "Rollaway")), "the build has its own program");

            // An empty environment: no PATH, no HOME, no SDK; only the display to draw on (and its key, under xvfb-run)
            var display = new Dictionary<string, string> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY")! };
            // The pattern skips a variable that is unset as well as one that is empty, so the key
            // is passed on only when it names something.
            if (Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } xauthority) display["XAUTHORITY"] = xauthority;
            (int versionCode, string version) = Run(Path.Combine(build, "Rollaway"), ["--version"], display);
            Assert.Equal(0, versionCode);
            Assert.Equal(GameVersion.Banner, version.Trim());

            string shot = Path.Combine(root, "menu.png");
            (int code, string output) = Run(Path.Combine(build, "Rollaway"),
                ["--frames", "20", "--offline", "--no-msaa", "--data-dir", Path.Combine(root, "data"), "--screenshot", shot], display);
            Assert.True(code == 0, output);
            Assert.Contains(GameVersion.Banner + " (linux-x64", output);
            var picture = Screenshot.Load(shot);
            // The menu over the sea: the sky at the top is blue, the title in the top third is orange
            (float r, float g, float b) = picture.Mean(0, 0, picture.Width, picture.Height / 10);
            Assert.True(b > r + 20, $"sky ({r}, {g}, {b})");
            // The region is given in fractions of the picture because no window size is passed to
            // the program. In a 1280x720 picture it would span x 320 to 960 and y 90 to 240.
            int orange = picture.Count(picture.Width / 4, picture.Height / 8, picture.Width * 3 / 4, picture.Height / 3,
                c => c.R > 200 && c.G is > 110 and < 200 && c.B < 90);
            Assert.True(orange > 2000, $"{orange} orange title pixels");

            // Install into a scratch home that already holds a player's progress and log
            string home = Path.Combine(root, "home");
            string prefs = Path.Combine(home, ".local", "share", "rollaway", "prefs.json");
            string log = Path.Combine(home, ".local", "state", "rollaway", "rollaway.log");
            Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
            Directory.CreateDirectory(Path.GetDirectoryName(log)!);
            // Both files must exist before the install, since the same strings are compared after
            // the uninstall to show that neither script changed them.
            File.WriteAllText(prefs, "{\"Diamond\":123,\"UnlockLevel\":7}");
            File.WriteAllText(log, "an earlier run\n");
            // HOME sends the scripts to the scratch home, so the paths checked below lie under it
            // and not in the real user's home.
            var shell = new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = "/usr/bin:/bin" };

            (int installCode, string installed) = Run("bash", [Script("install.sh"), build], shell);
            Assert.True(installCode == 0, installed);
            string lib = Path.Combine(home, ".local", "lib", "rollaway");
            string command = Path.Combine(home, ".local", "bin", "rollaway");
            string entry = Path.Combine(home, ".local", "share", "applications", "rollaway.desktop");
            string[] icons = ["48", "128", "256"];
            string Icon(string s) => Path.Combine(home, ".local", "share", "icons", "hicolor", $"{s}x{s}", "apps", "rollaway.png");
            Assert.True(File.Exists(Path.Combine(lib, "Rollaway")));
            // LinkTarget is null for an ordinary file, so a copied program fails here; the command
            // has to be a link holding this exact absolute path.
            Assert.Equal(Path.Combine(lib, "Rollaway"), new FileInfo(command).LinkTarget);
            foreach (string s in icons)
            {
                var png = Screenshot.Load(Icon(s));
                // The folder name must match the picture: the file under 48x48 has to be 48 pixels
                // wide. Height is not compared.
                Assert.Equal(int.Parse(s), png.Width);
            }
            string[] lines = File.ReadAllLines(entry);
            Assert.Contains("Type=Application", lines);
            Assert.Contains("Icon=rollaway", lines);
            // Contains on an array compares whole lines, so the quotes around the path are
            // required and nothing may follow them.
            Assert.Contains($"Exec=\"{Path.Combine(lib, "Rollaway")}\"", lines);
            (int runCode, string ran) = Run(command, ["--version"], display);
            Assert.True(runCode == 0, ran);

            (int uninstallCode, string removed) = Run("bash", [Script("uninstall.sh")], shell);
            Assert.True(uninstallCode == 0, removed);
            Assert.False(Directory.Exists(lib));
            // File.Exists follows links and answers false for one whose target is gone. With the
            // library folder already removed, a leftover link would pass that check alone, so its
            // LinkTarget must be null too.
            Assert.False(File.Exists(command) || new FileInfo(command).LinkTarget is not null);
            Assert.False(File.Exists(entry));
            Assert.All(icons, s => Assert.False(File.Exists(Icon(s))));
            // The player's progress and log are exactly as they were
            Assert.Equal("{\"Diamond\":123,\"UnlockLevel\":7}", File.ReadAllText(prefs));
            Assert.Equal("an earlier run\n", File.ReadAllText(log));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [WindowFact]
    public void The_windows_build_publishes()
    {
        string root = AppProcess.TempFolder();
        try
        {
            string build = Path.Combine(root, "win-x64");
            Publish("win-x64", build, root);
            Assert.True(File.Exists(Path.Combine(build, "Rollaway.exe")));
            Assert.True(File.Exists(Path.Combine(build, "raylib.dll")));
            // One level stands for the content folder, which has to be published beside the
            // program.
            Assert.True(File.Exists(Path.Combine(build, "content", "levels", "level01.json")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // The README's publish command, with the build's own intermediate files kept out of the checkout
    private static void Publish(string runtime, string output, string scratch)
    {
        (int code, string text) = Run("dotnet",
            ["publish", Path.Combine(Repo, "app"), "-c", "Release", "-r", runtime, "--self-contained", "-o", output,
             "--artifacts-path", Path.Combine(scratch, "artifacts"), "-nologo"],
            environment: null, timeoutSeconds: 900);
        // The command's output is the failure message, so a broken publish shows its build errors
        // in the test result.
        Assert.True(code == 0, text);
    }

    private static string Script(string name) => Path.Combine(Repo, "packaging", "linux", name);

    /// <summary>
    /// The limit is 180 seconds unless the caller gives one; Publish asks for 900 because a
    /// self-contained release build takes far longer than a short run.
    /// </summary>
    private static (int Code, string Output) Run(string program, string[] args, IReadOnlyDictionary<string, string>? environment, int timeoutSeconds = 180)
        => AppProcess.Exec(program, args, environment, timeoutSeconds);

    /// <summary>
    /// Climbs from the folder of the test binaries, so tests run from /work/tests.window/bin find
    /// /work if Rollaway.slnx is there. The nearest match wins, and Parent is null at the root,
    /// which ends the loop and leads to the exception.
    /// </summary>
    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Rollaway.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("The checkout holding Rollaway.slnx was not found above the tests.");
    }
}
