using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Scenes;
using Rollaway.Game.LevelRun;

namespace Rollaway.Game.Records;

/// <summary>
/// Records the running level as the player plays it: each frame's length and input, from the level's first frame to
/// the boat, and where the ball is at each step of the run clock.
/// </summary>
/// <remarks>
/// The window steps the engine through <see cref="FrameDriver"/>, which hands each frame to <see cref="Step"/> while
/// this is recording: the frame is put on the grid of <see cref="ReplayInput"/>, kept, and then played, so the engine
/// sees exactly what is kept. The first frame also starts the physics steps afresh, as playback does. Recording stops
/// at the boat (<see cref="Stop"/>) or, for a very long run, at <see cref="MaxFrames"/> (nothing is kept then).
/// </remarks>
public sealed class RunRecorder : Component
{
    /// <summary>Most frames recorded: over half an hour at 60 frames a second (about 14 MB of frames in memory at most).</summary>
    public const int MaxFrames = 120_000;

    /// <summary>The running level's recorder.</summary>
    [ThreadStatic]
    public static RunRecorder? instance;

    /// <summary>The run clock whose steps the track follows; set by the scene.</summary>
    public RunClock runClock = null!;

    // Chunks of about 60 KB (frames) and 48 KB (places), below the large-object heap
    private readonly ChunkedList<ReplayFrame> _frames = new(512);
    private readonly ChunkedList<Vector3> _track = new(4096);

    /// <summary>Seconds of play the recorder makes room for before the level starts (set by the scene); a longer run grows it.</summary>
    public float expectedSeconds = 180f;

    /// <summary>Frames are being recorded.</summary>
    public bool Recording { get; private set; } = true;

    /// <summary>The run went on past <see cref="MaxFrames"/>; it is not kept.</summary>
    public bool Overflowed { get; private set; }

    public IReadOnlyList<ReplayFrame> Frames => _frames;

    /// <summary>The orbit camera's spot when the first frame was recorded.</summary>
    public int OrbitSpotAtStart { get; private set; }

    /// <summary>The stored control keys when the first frame was recorded (see <see cref="Replay.KeyBindings"/>).</summary>
    public int[] KeyBindingsAtStart { get; private set; } = Array.Empty<int>();

    /// <summary>The preference keys of the control key slots, in the order a replay keeps them.</summary>
    public static IEnumerable<string> KeyBindingPrefs() =>
        Enum.GetValues<Platform.ControlAction>().SelectMany(a => Enumerable.Range(0, Platform.ControlBindings.Slots).Select(slot => Platform.ControlBindings.PrefKey(a, slot)));

    public IReadOnlyList<Vector3> Track => _track;

    protected override void OnCreated()
    {
        if (!IsAlive(instance)) instance = this;
    }

    // Room for the whole run is made with the level, so recording does not grow anything in the middle of play
    protected override void OnFirstFrame()
    {
        float seconds = Math.Clamp(expectedSeconds, 0f, MaxFrames / 60f);
        _frames.Reserve((int)MathF.Ceiling(seconds * 60f));
        _track.Reserve((int)MathF.Ceiling(seconds / Clock.FixedDeltaTime));
    }

    protected override void OnEnabled()
    {
        runClock.Counted += Sample;
        Runtime.FocusLost += NoteFocusLost;
    }

    protected override void OnDisabled()
    {
        runClock.Counted -= Sample;
        Runtime.FocusLost -= NoteFocusLost;
    }

    // The window lost focus before the coming frame (the level pauses at once): the frame keeps that
    private bool _focusLost;

    private void NoteFocusLost() => _focusLost = true;

    /// <summary>Records a frame of <paramref name="frameTime"/> seconds with the input as the devices left it, then runs it.</summary>
    internal void Step(float frameTime)
    {
        if (!Recording)
        {
            Runtime.Step(frameTime);
            return;
        }
        if (_frames.Count == 0)
        {
            Clock.RestartStepPhase();
            OrbitSpotAtStart = Cameras.OrbitCam.rotPosition;
            KeyBindingsAtStart = KeyBindingPrefs().Select(Prefs.GetInt).ToArray();
        }
        if (_frames.Count >= MaxFrames)
        {
            Overflowed = true;
            Stop();
            Runtime.Step(frameTime);
            return;
        }
        InputState input = Runtime.Input;
        float time = ReplayInput.FrameTime(frameTime, Clock.MaxFrameTime);
        InputSnapshot snapped = ReplayInput.Snap(input.Capture());
        input.Restore(snapped);
        _frames.Add(new ReplayFrame(time, snapped, _focusLost));
        _focusLost = false;
        Runtime.Step(time);
    }

    /// <summary>Stops recording; the frames so far stay.</summary>
    public void Stop() => Recording = false;

    /// <summary>
    /// The recorded frames and the ball's track as a replay keeps them, once recording has stopped: the lists
    /// themselves, without the room reserved past their ends, so the frame that finishes a run copies nothing.
    /// </summary>
    internal (IReadOnlyList<ReplayFrame> Frames, IReadOnlyList<Vector3> Track) Kept()
    {
        if (Recording) throw new InvalidOperationException("The run is still being recorded.");
        _frames.TrimExcess();
        _track.TrimExcess();
        return (_frames, _track);
    }

    private void Sample(int step)
    {
        // Only a run stepped through the frame driver is recorded, and only its track is worth keeping
        if (!Recording || _frames.Count == 0 || BallMovement.instance is not { } ball || !IsAlive(ball)) return;
        _track.Add(ball.Transform.Position);
    }
}
