using Rollaway.Engine.Input;
using Rollaway.Engine.Scenes;
using Rollaway.Game.LevelRun;

namespace Rollaway.Game.Records;

/// <summary>
/// Plays a recorded run back in the gameplay scene: the engine is stepped with the recorded frames, each with its own
/// length and input, so everything moves exactly as it did, whatever the frame rate of the window.
/// </summary>
/// <remarks>
/// <para>Each drawn frame adds its length (times <see cref="Speed"/>, nothing while <see cref="Paused"/>) to the playback
/// clock, and the recorded frames whose middle that clock has passed are run, at most <see cref="MaxFramesPerDraw"/> a
/// drawn frame. A window at 30 frames a second thus runs about two 60-a-second frames between pictures, one at 144
/// about one in every two or three pictures; the frames and their order never change, so neither does the run.</para>
/// <para>The live input of the window is kept apart: it is taken before the recorded frames run (the viewer's keys and
/// clicks go to <see cref="ViewerInput"/>) and put back after them, so the recorded input never reaches the viewer's
/// controls and the viewer's never reaches the level.</para>
/// </remarks>
public sealed class ReplayPlayer : Component
{
    /// <summary>Most recorded frames run between two pictures; a slower window slows the playback down instead.</summary>
    public const int MaxFramesPerDraw = 16;

    /// <summary>The replay being watched.</summary>
    [ThreadStatic]
    public static ReplayPlayer? instance;

    /// <summary>The run to play; set by the scene.</summary>
    public Replay replay = null!;

    /// <summary>Told of the window focus losses the recording holds (the level paused then); set by the scene.</summary>
    public Flow.PauseShortcuts? shortcuts;

    private double _playTime;
    private double _recordedTime;
    private bool _started;

    /// <summary>Index of the next recorded frame to run.</summary>
    public int NextFrame { get; private set; }

    /// <summary>Playback stands still (the picture stays).</summary>
    public bool Paused { get; set; }

    /// <summary>Playback speed: 1, or 2 for double speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Every recorded frame has run.</summary>
    public bool Ended { get; private set; }

    /// <summary>At the end, the ball stood where it stood when the run was recorded (false hints at another build of the game).</summary>
    public bool? EndedWhereRecorded { get; private set; }

    /// <summary>Seconds of the recording played so far.</summary>
    public double PlayedSeconds => _recordedTime;

    /// <summary>The window's input this drawn frame, as it was before the recorded frames ran.</summary>
    public InputSnapshot ViewerInput { get; private set; }

    /// <summary>Called once a drawn frame with the viewer's input, before the recorded frames run (the replay controls).</summary>
    public event Action<InputSnapshot>? Viewing;

    /// <summary>Raised once, after the last recorded frame.</summary>
    public event Action? Finished;

    /// <summary>Called once a drawn frame after the recorded frames have run and the window's input is back (labels, the viewer's camera).</summary>
    public event Action? Played;

    /// <summary>Leave at the next drawn frame: that frame runs as a plain engine frame, so a scene change asked for now happens in it.</summary>
    public void LeaveWithNextFrame() => _leaving = true;

    /// <summary>Leaves the replay: <see cref="ReplaySession.ReturnScene"/> loads, and the stored values come back as this scene goes.</summary>
    public void Leave()
    {
        int back = ReplaySession.ReturnScene;
        Runtime.LoadScene(Runtime.HasScene(back) ? back : Scenes.GameScenes.Menu);
        LeaveWithNextFrame();
    }

    /// <summary>Plays the same replay again from the start (the gameplay scene loads anew).</summary>
    public void PlayAgain()
    {
        _again = true;
        ReplaySession.Begin(Runtime, replay, ReplaySession.ReturnScene);
        Runtime.LoadScene(Scenes.GameScenes.Gameplay);
        LeaveWithNextFrame();
    }

    private bool _leaving;
    private bool _again;

    // Whatever ends this scene ends the replay too (an error, the window closing), unless it is played again
    protected override void OnDestroyed()
    {
        if (!_again) ReplaySession.End(Runtime);
    }

    protected override void OnCreated()
    {
        if (!IsAlive(instance)) instance = this;
    }

    /// <summary>Plays the recorded frames due in a drawn frame of <paramref name="drawnTime"/> seconds.</summary>
    internal void Advance(float drawnTime)
    {
        InputState input = Runtime.Input;
        ViewerInput = input.Capture();
        Viewing?.Invoke(ViewerInput);
        if (!Exists) return;
        if (_leaving)
        {
            Runtime.Step(drawnTime);
            return;
        }

        if (!_started)
        {
            Clock.RestartStepPhase();
            _started = true;
        }
        if (!Paused && !Ended && drawnTime > 0f) _playTime += drawnTime * Speed;

        IReadOnlyList<ReplayFrame> frames = replay.Frames;
        int ran = 0;
        while (NextFrame < frames.Count && ran < MaxFramesPerDraw && !Paused)
        {
            ReplayFrame f = frames[NextFrame];
            if (_recordedTime + f.FrameTime * 0.5 > _playTime) break;
            _recordedTime += f.FrameTime;
            if (f.FocusLost) shortcuts?.WindowFocusLost();
            input.Restore(f.Input);
            Runtime.Step(f.FrameTime);
            NextFrame++;
            ran++;
            if (!Exists) return;
        }
        // A window too slow to keep up slows the playback rather than piling up frames to catch up on
        if (ran == MaxFramesPerDraw) _playTime = Math.Min(_playTime, _recordedTime);

        if (NextFrame >= frames.Count && !Ended)
        {
            Ended = true;
            if (BallMovement.instance is { } ball && IsAlive(ball)) EndedWhereRecorded = ball.Transform.Position == replay.FinalBall;
            if (EndedWhereRecorded == false)
                Log.Error($"Replays: the ball ended at {BallMovement.instance!.Transform.Position} instead of {replay.FinalBall}; this replay may come from another build of the game");
            Finished?.Invoke();
        }
        input.Restore(AfterFrame(ViewerInput));
        Played?.Invoke();
    }

    /// <summary>What the window's input is like once a frame is over: this frame's presses, taps and drags gone.</summary>
    private static InputSnapshot AfterFrame(in InputSnapshot s) => s with
    {
        Held = s.Held & ~s.Tapped,
        Pressed = UInt128.Zero,
        Released = s.Tapped,
        Tapped = UInt128.Zero,
        PointerPressed = false,
        PointerReleased = false,
        MouseX = 0f,
        MouseY = 0f,
        ScrollWheel = 0f,
    };
}
