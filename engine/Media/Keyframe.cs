using System.Numerics;

namespace Rollaway.Engine.Media;

/// <summary>A value of a track at a moment of its clip, in seconds.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);
