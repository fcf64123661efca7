/*
 * Turns the program's arguments into one CommandLine object, or into an error message and null.
 * Parse walks the list once, and a local helper consumes the value that follows an option. TryInt
 * and TryKey check the text, and Fail ends the parse at the first mistake, so a half-filled object
 * does not reach the caller. The options of AdOptions have to be taken out beforehand, because a
 * name without a case is an error here.
 */
using System.Globalization;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;

namespace Rollaway.App;

/// <summary>The app's command line: what to show, where to keep data, and the screenshot and report modes for testers.</summary>
internal sealed class CommandLine
{
    /// <summary>
    /// Written by hand, so a new option, a changed range or another default size in the code below
    /// needs the same edit here. The indentation of the closing quotes is cut from each line; what
    /// lies beyond it is printed.
    /// </summary>
    public const string Help = """
        Rollaway - roll the ball along courses over the sea.

        Usage: Rollaway [options]

          --help               Show this help and exit.
          --version            Show the game's version and exit.
          --data-dir DIR       Keep the progress and the log together in DIR (default: progress in
                               $XDG_DATA_HOME/rollaway or ~/.local/share/rollaway, the log in
                               $XDG_STATE_HOME/rollaway or ~/.local/state/rollaway).
          --write-icon DIR     Write the game's icon as PNG files (rollaway-48.png, -128, -256) into DIR and exit.
          --offline            Behave as if there were no network (no ads are fetched).
          --fullscreen         Start full screen (F11 or Alt+Enter switch at any time).
          --windowed           Start in a window (the default, unless Settings keeps full screen).
          --size WxH           Window size in pixels (default 1280x720).
          --scene N            Start with scene N (0 menu, 1 selection, 2 gameplay: the level stored as chosen).
          --replay FILE        Watch a replay file (the game keeps the last run and each level's best in the data
                               folder's "replays"); Space pauses, F plays at double speed, C switches the camera.
          --frames N           Run exactly N frames of 1/60 s each, then exit (deterministic; real devices are ignored).
          --screenshot FILE    With --frames: write the last frame to FILE (PNG).
          --devices            With --frames: still read the real keyboard, mouse and gamepad (tests that drive
                               the window from outside).
          --max-fps N          Draw at most N frames a second (1 to 1000), as a slow machine would.
          --keys K1,K2,...     Hold these keys for the whole run, e.g. W or W,D (letters, Up, Down, Left, Right, Space, Escape...).
          --report             Print the ball's position when the run ends.
          --fps                Show the frame counter from the start (F9 toggles it).
          --no-vsync           Do not wait for the display's refresh.
          --no-msaa            Turn off 4x multisampling.
          --no-shadows         Leave out the sun's shadow map (soft round shadows stay); for slow machines.
          --quality Q          Graphics for this run: auto, low, medium or high (default: the Settings choice,
                               which starts as auto: picked by the graphics card and the frame rate).

        Keys: WASD or the arrows steer, Escape goes back, F9 shows the frame rate, F11 switches full screen.
        In the menus the arrows or Tab move the focus, Enter or Space press; a gamepad's D-pad or left stick,
        A and B do the same.
        """;

    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }
    /// <summary>A folder to write the icon's PNG files into, in place of running the game.</summary>
    public string? IconDir { get; private set; }
    public string? DataDir { get; private set; }
    public bool Offline { get; private set; }
    public bool Fullscreen { get; private set; }
    /// <summary>--windowed was given: a window even where the settings keep full screen.</summary>
    public bool WindowedAsked { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>The build index of the scene to start with; null for the main menu.</summary>
    public int? Scene { get; private set; }
    /// <summary>
    /// Zero means the option was not given, since Parse accepts only 1 to 1,000,000. At 1/60 s a
    /// frame, 600 makes a run of ten seconds.
    /// </summary>
    public int Frames { get; private set; }
    /// <summary>
    /// When Parse has set this, the name ends in .png and Frames is above zero; it refuses the
    /// other cases.
    /// </summary>
    public string? Screenshot { get; private set; }
    /// <summary>A replay file to watch in place of the menu.</summary>
    public string? Replay { get; private set; }
    /// <summary>
    /// Repeated --keys options add to this list, while for the other options with a value the last
    /// one given wins.
    /// </summary>
    public List<Key> Keys { get; } = new();
    public bool Report { get; private set; }
    /// <summary>Read the real devices in a run of a fixed number of frames.</summary>
    public bool Devices { get; private set; }
    /// <summary>The frame-rate cap; 0 for none.</summary>
    public int MaxFps { get; private set; }
    public bool ShowFps { get; private set; }
    public bool VSync { get; private set; } = true;
    public bool Msaa { get; private set; } = true;
    public bool Shadows { get; private set; } = true;
    /// <summary>The graphics setting asked for on the command line; null for the stored one.</summary>
    public GraphicsQuality? Quality { get; private set; }

    /// <summary>Reads the arguments; a mistake comes back as a message and no options.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument as the value and moves the loop's own index past it, so the
            // switch does not meet it as an option. Each call consumes an argument, so a case
            // calls this once. An argument that starts with two dashes is left alone and null
            // comes back: in "--data-dir --offline" the folder counts as missing.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                // Only sets a flag and reads on, so a mistake later in the list still turns the
                // whole parse into an error.
                case "--help" or "-h" or "-?": c.ShowHelp = true; break;
                case "--version": c.ShowVersion = true; break;
                case "--write-icon":
                    c.IconDir = Value();
                    // Catches both a missing value, which is null, and an empty or blank one, as
                    // an unset shell variable in quotes would give.
                    if (string.IsNullOrWhiteSpace(c.IconDir)) return Fail("--write-icon needs a folder.", out error);
                    break;
                case "--offline": c.Offline = true; break;
                case "--fullscreen": c.Fullscreen = true; break;
                // Undoes an earlier --fullscreen. WindowedAsked is kept apart because Fullscreen
                // is also false when neither option was given.
                case "--windowed": c.Fullscreen = false; c.WindowedAsked = true; break;
                case "--report": c.Report = true; break;
                case "--devices": c.Devices = true; break;
                case "--max-fps":
                {
                    if (!TryInt(Value(), 1, 1000, out int n)) return Fail("--max-fps needs a whole number from 1 to 1000.", out error);
                    c.MaxFps = n;
                    break;
                }
                case "--fps": c.ShowFps = true; break;
                case "--no-vsync": c.VSync = false; break;
                case "--no-msaa": c.Msaa = false; break;
                case "--no-shadows": c.Shadows = false; break;
                case "--data-dir":
                    c.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(c.DataDir)) return Fail("--data-dir needs a folder.", out error);
                    break;
                case "--size":
                {
                    string? v = Value();
                    // Either case of x separates the numbers: 1280x720 gives "1280" and "720". A
                    // missing value becomes an empty array, so the length test below refuses it
                    // just like 1280 or 1x2x3.
                    string[] parts = v?.Split('x', 'X') ?? Array.Empty<string>();
                    if (parts.Length != 2 || !TryInt(parts[0], 320, 7680, out int w) || !TryInt(parts[1], 200, 4320, out int h))
                        return Fail("--size needs WIDTHxHEIGHT, from 320x200 to 7680x4320, e.g. 1280x720.", out error);
                    c.Width = w;
                    c.Height = h;
                    break;
                }
                case "--scene":
                {
                    string? v = Value();
                    if (v is not null && TryInt(v, 0, 1000, out int n)) c.Scene = n;
                    else return Fail("--scene needs a build index (0, 1, 2).", out error);
                    break;
                }
                case "--frames":
                {
                    if (!TryInt(Value(), 1, 1_000_000, out int n)) return Fail("--frames needs a whole number from 1 to 1000000.", out error);
                    c.Frames = n;
                    break;
                }
                case "--replay":
                    c.Replay = Value();
                    if (string.IsNullOrWhiteSpace(c.Replay)) return Fail("--replay needs a replay file.", out error);
                    break;
                case "--screenshot":
                    c.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(c.Screenshot) || !c.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail("--screenshot needs a file name ending in .png.", out error);
                    break;
                case "--quality":
                {
                    string? v = Value();
                    if (!GraphicsSettings.TryParse(v, out GraphicsQuality q))
                        return Fail(v is null ? "--quality needs auto, low, medium or high." : $"--quality: '{v}' is not one of auto, low, medium, high.", out error);
                    c.Quality = q;
                    break;
                }
                case "--keys":
                {
                    string? v = Value();
                    if (v is null) return Fail("--keys needs a list of keys, e.g. W,D.", out error);
                    // Blank entries are dropped and spaces trimmed, so "W, ,D" gives W and D. A
                    // list of nothing but commas adds no key and is no error.
                    foreach (string name in v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (!TryKey(name, out Key k)) return Fail($"--keys: '{name}' is not a key name.", out error);
                        c.Keys.Add(k);
                    }
                    break;
                }
                default:
                    return Fail($"Unknown option '{a}'. Run with --help to see the options.", out error);
            }
        }
        // Tested after the loop, so --screenshot may stand before or after --frames.
        if (c.Screenshot is not null && c.Frames == 0) return Fail("--screenshot needs --frames N.", out error);
        return c;
    }

    private static bool TryKey(string name, out Key key)
    {
        // Enum.TryParse would read a bare "1" as the number behind a member, so a single digit is
        // renamed first: "1" becomes "Digit1".
        if (name.Length == 1 && char.IsDigit(name[0])) name = "Digit" + name;
        // IsDefined turns away numbers that belong to no member, which TryParse lets through.
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so signs, spaces, separators and decimals fail, as do
    /// null and numbers too large for int. Both bounds are included. When the result is false,
    /// value may still hold an out-of-range number, so callers test the result before they use it.
    /// </summary>
    private static bool TryInt(string? s, int min, int max, out int value)
        => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// Has the return type of Parse, so that a case can set the message and leave in one statement;
    /// the result is null each time.
    /// </summary>
    private static CommandLine? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
