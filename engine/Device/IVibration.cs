namespace Rollaway.Engine.Device;

/// <summary>The device's vibration motor.</summary>
public interface IVibration
{
    /// <summary>Gives one short vibration.</summary>
    void Vibrate();
}
