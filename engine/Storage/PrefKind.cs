namespace Rollaway.Engine.Storage;

/// <summary>Whether a stored value is an integer or a float.</summary>
internal enum PrefKind
{
    Int,
    Float,
}
