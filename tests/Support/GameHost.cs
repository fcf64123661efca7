using Rollaway.Engine;
using Rollaway.Engine.Device;
using Rollaway.Engine.Input;
using Rollaway.Engine.Storage;
using Rollaway.Game.Media;
using Rollaway.Game.Platform;

namespace Rollaway.Tests.Support;

/// <summary>
/// The game's fixture: a headless host over a fresh runtime that knows the game's sounds, effects and lighting
/// themes, with the game's class-wide state put back as a new process starts with it (<see cref="ClassState.Reset"/>).
/// Every test that builds game scenes or components starts from one, directly or through a rig, and steps frames
/// through it.
/// </summary>
/// <remarks>
/// The class-wide state is per thread, so tests on other threads run their own games beside this one. The state is
/// put back again on dispose, so nothing of this game outlives it. Build it and step it on one thread: a test class
/// may build it in its constructor (xunit runs the constructor, a synchronous test and Dispose on one thread), but an
/// async test that steps a game after an await may resume on another thread and find the state empty. One game at a
/// time on a thread, as one game to a process in the app: a second fixture built while the first is in use puts back
/// the first one's state too.
/// </remarks>
public sealed class GameHost : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    public GameHost(float frameTime = DefaultFrame, PreferenceStore? prefs = null, DeviceServices? device = null)
    {
        ClassState.Reset();
        Host = new HeadlessHost(prefs, device, frameTime);
        GameMedia.Register(Host.Runtime);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public InputState Input => Host.Input;

    /// <summary>Length of each stepped frame in unscaled seconds.</summary>
    public float FrameTime => Host.FrameTime;

    public void StepFrames(int frames) => Host.StepFrames(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, maxSeconds);

    public void LoadScene(int buildIndex) => Host.LoadScene(buildIndex);

    public void TapKey(Key key) => Host.TapKey(key);

    public void Dispose()
    {
        Host.Dispose();
        ClassState.Reset();
    }
}
