using Rollaway.Engine.Device;
using Rollaway.Engine.Input;
using Rollaway.Engine.Storage;

namespace Rollaway.Engine;

/// <summary>
/// Drives a runtime without a window: load a scene, set input, step frames, read what the player would see.
/// </summary>
/// <remarks>Tests, benchmarks and the autopilot use it; every frame has the same fixed length unless told otherwise.</remarks>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Creates a host over a fresh runtime with in-memory preferences and test device services.</summary>
    public HeadlessHost(PreferenceStore? prefs = null, DeviceServices? device = null, float frameTime = 1f / 60f)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "The frame time must be positive.");
        Runtime = new Runtime(prefs ?? PreferenceStore.InMemory(), device ?? DeviceServices.ForTests());
        FrameTime = frameTime;
    }

    /// <summary>The runtime the host steps; disposed with the host.</summary>
    public Runtime Runtime { get; }

    /// <summary>Length of each stepped frame in unscaled seconds.</summary>
    public float FrameTime { get; set; }

    /// <summary>The runtime's input, to press keys and set axes between frames.</summary>
    public InputState Input => Runtime.Input;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameTime);
        StepFrames(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of real time pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Runtime.Step(FrameTime);
        }
        return condition();
    }

    /// <summary>Loads a scene now and runs one frame so every first-frame step has run.</summary>
    public void LoadScene(int buildIndex)
    {
        Runtime.LoadSceneNow(buildIndex);
        Runtime.Step(FrameTime);
    }

    /// <summary>Presses a key for exactly one frame and runs that frame.</summary>
    public void TapKey(Key key)
    {
        Runtime.Input.TapKey(key);
        Runtime.Step(FrameTime);
    }

    /// <summary>Disposes the runtime: destroys every object and closes the preference store.</summary>
    public void Dispose() => Runtime.Dispose();
}
