using System.Globalization;
using Rollaway.Engine.Input;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;

namespace Rollaway.Game.Records;

/// <summary>
/// The run's time: from the first push of the ball to the boat, counted in physics steps, so paused time does not count
/// and the time is the same at any frame rate.
/// </summary>
/// <remarks>
/// The clock starts in the first frame the steering axes give the ball a push (that push acts from the next physics
/// step on) and then counts every physics step until <see cref="Finish"/>; a step is 0.02 s of game time. Each counted
/// step is announced through <see cref="Counted"/> (the recorder takes the ball's place, the ghost moves), as
/// physics-step work, so what moves then is drawn smoothly between steps.
/// </remarks>
public sealed class RunClock : Component
{
    /// <summary>The running level's clock.</summary>
    [ThreadStatic]
    public static RunClock? instance;

    /// <summary>Shows the time, when the scene has a label for it.</summary>
    public Label? timeLabel;

    /// <summary>Physics steps counted since the first push.</summary>
    public int Steps { get; private set; }

    /// <summary>The first push has been given.</summary>
    public bool Started { get; private set; }

    /// <summary>The ball has reached the boat; the clock stands still.</summary>
    public bool Finished { get; private set; }

    /// <summary>The run's time so far in milliseconds.</summary>
    public int ElapsedMs => StepsToMs(Steps, Clock.FixedDeltaTime);

    /// <summary>Raised in each counted physics step with the step's number (1 for the first).</summary>
    public event Action<int>? Counted;

    /// <summary>Milliseconds in <paramref name="steps"/> physics steps of <paramref name="step"/> seconds.</summary>
    public static int StepsToMs(int steps, float step) => (int)Math.Round(steps * (double)step * 1000.0);

    /// <summary>A run time as the player reads it: "0:47.36" (minutes, seconds, hundredths).</summary>
    public static string Format(int ms)
    {
        Span<char> text = stackalloc char[16];
        return new string(text[..Format(ms, text)]);
    }

    /// <summary>Writes <see cref="Format(int)"/>'s text into <paramref name="into"/> (16 characters hold any time); returns its length.</summary>
    public static int Format(int ms, Span<char> into)
    {
        if (ms < 0) ms = 0;
        int hundredths = ms / 10;
        int minutes = hundredths / 6000;
        int rest = hundredths % 6000;
        // Digit by digit: the clock changes every frame, and formatting through the number classes can box the
        // numbers until the runtime has optimised the code
        minutes.TryFormat(into, out int written, default, CultureInfo.InvariantCulture);
        into[written++] = ':';
        written = TwoDigits(into, written, rest / 100);
        into[written++] = '.';
        return TwoDigits(into, written, rest % 100);
    }

    private static int TwoDigits(Span<char> into, int at, int value)
    {
        into[at] = (char)('0' + value / 10);
        into[at + 1] = (char)('0' + value % 10);
        return at + 2;
    }

    protected override void OnCreated()
    {
        if (!IsAlive(instance)) instance = this;
    }

    protected override void OnFirstFrame() => Show();

    protected override void OnFrame()
    {
        if (!Started && !Finished)
        {
            InputState input = Runtime.Input;
            Started = input.GetAxis(InputState.Horizontal) != 0f || input.GetAxis(InputState.Vertical) != 0f;
        }
        Show();
    }

    protected override void OnPhysicsStep()
    {
        if (!Started || Finished) return;
        Steps++;
        Counted?.Invoke(Steps);
    }

    /// <summary>Stops the clock: the ball is on the boat.</summary>
    public void Finish()
    {
        if (Finished) return;
        Finished = true;
        Show();
    }

    private void Show()
    {
        // A new text only when the time shown changes, so a still clock costs nothing
        int ms = ElapsedMs;
        if (timeLabel is null || ms == _shownMs) return;
        _shownMs = ms;
        // Formatted into the label's own characters: a running clock draws without garbage
        Span<char> text = stackalloc char[16];
        timeLabel.SetText(text[..Format(ms, text)]);
    }

    private int _shownMs = -1;
}
