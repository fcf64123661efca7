namespace Rollaway.Engine.Device;

/// <summary>A vibration motor that only counts; the desktop has none.</summary>
public sealed class CountingVibration : IVibration
{
    public int Count { get; private set; }

    public void Vibrate() => Count++;
}
