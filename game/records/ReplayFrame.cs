using Rollaway.Engine.Input;

namespace Rollaway.Game.Records;

/// <summary>One frame of a recorded run: how long it was, what the input held at its start, and whether the window lost focus just before it.</summary>
/// <remarks>Playing a run back steps the engine with exactly these frames, whatever the frame rate of the window.</remarks>
public readonly record struct ReplayFrame(float FrameTime, InputSnapshot Input, bool FocusLost = false);
