using Rollaway.Engine;

namespace Rollaway.Game.Records;

/// <summary>
/// Steps the engine for one drawn frame: a replay being watched plays its own recorded frames, a level being played is
/// recorded as it runs, and anything else is one plain engine frame.
/// </summary>
/// <remarks>The window calls this in place of <see cref="Runtime.Step"/>; headless runs that want a recording call it too.</remarks>
public static class FrameDriver
{
    /// <summary>Runs the engine for a drawn frame of <paramref name="frameTime"/> seconds.</summary>
    public static void Step(Runtime runtime, float frameTime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (ReplayPlayer.instance is { } player && player.Exists && player.Runtime == runtime)
        {
            player.Advance(frameTime);
            return;
        }
        if (RunRecorder.instance is { } recorder && recorder.Exists && recorder.Runtime == runtime)
        {
            recorder.Step(frameTime);
            return;
        }
        runtime.Step(frameTime);
    }
}
