namespace Rollaway.Engine.Device;

/// <summary>The device's vibration motor.</summary>
public interface IVibration
{
    void Vibrate();
}
