using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Rollaway.WindowTests;

/// <summary>Runs the built app in a child process (Raylib allows one window per process) and reads what it printed.</summary>
internal static class AppProcess
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                                     || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool DisplayRequired => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("REQUIRE_DISPLAY"));

    public static string AppPath => Path.Combine(AppContext.BaseDirectory, "Rollaway.dll");

    /// <summary>Runs the app with the arguments and returns its exit code and output; fails after <paramref name="timeoutSeconds"/>.</summary>
    public static (int ExitCode, string Output) Run(string arguments, int timeoutSeconds = 90, IReadOnlyDictionary<string, string>? environment = null)
    {
        if (!HasDisplay) throw new InvalidOperationException("REQUIRE_DISPLAY is set but there is no display to open a window on.");
        if (!File.Exists(AppPath)) throw new FileNotFoundException("The app was not built next to the tests.", AppPath);
        var info = new ProcessStartInfo("dotnet", $"\"{AppPath}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (environment is not null)
        {
            foreach ((string key, string value) in environment) info.Environment[key] = value;
        }
        return Finish(info, timeoutSeconds, "The app");
    }

    /// <summary>
    /// Runs any program with its arguments passed one by one (no shell); with <paramref name="environment"/> the child
    /// sees only those variables. Fails after <paramref name="timeoutSeconds"/>.
    /// </summary>
    public static (int ExitCode, string Output) Exec(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment, int timeoutSeconds)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args) info.ArgumentList.Add(a);
        if (environment is not null)
        {
            info.Environment.Clear();
            foreach ((string key, string value) in environment) info.Environment[key] = value;
        }
        return Finish(info, timeoutSeconds, program);
    }

    private static (int ExitCode, string Output) Finish(ProcessStartInfo info, int timeoutSeconds, string what)
    {
        using Process p = Process.Start(info) ?? throw new InvalidOperationException(what + " did not start.");
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{what} did not finish within {timeoutSeconds} s.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The position from the app's "Ball: x y z" report line.</summary>
    public static Vector3 ParseBall(string output)
    {
        foreach (string line in output.Split('\n'))
        {
            if (!line.StartsWith("Ball: ", StringComparison.Ordinal)) continue;
            string[] parts = line["Ball: ".Length..].Split(' ');
            float F(int i) => float.Parse(parts[i], CultureInfo.InvariantCulture);
            return new Vector3(F(0), F(1), F(2));
        }
        throw new FormatException("The app printed no ball position:\n" + output);
    }

    /// <summary>A fresh folder for the app's data, removed again by the caller.</summary>
    public static string TempFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rollaway-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
