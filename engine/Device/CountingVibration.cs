namespace Rollaway.Engine.Device;

/// <summary>A vibration motor for tests that counts how often it was asked to vibrate.</summary>
public sealed class CountingVibration : IVibration
{
    /// <summary>Vibrations so far.</summary>
    public int Count { get; private set; }

    /// <inheritdoc/>
    public void Vibrate() => Count++;
}
