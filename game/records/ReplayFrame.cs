using Rollaway.Engine.Input;

namespace Rollaway.Game.Records;

/// <summary>One frame of a recorded run: how long it was and what the input held at its start.</summary>
/// <remarks>Playing a run back steps the engine with exactly these frames, whatever the frame rate of the window.</remarks>
public readonly record struct ReplayFrame(float FrameTime, InputSnapshot Input);
