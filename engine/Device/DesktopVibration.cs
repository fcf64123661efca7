namespace Rollaway.Engine.Device;

/// <summary>The desktop has no vibration motor: a vibration does nothing.</summary>
internal sealed class DesktopVibration : IVibration
{
    /// <inheritdoc/>
    public void Vibrate()
    {
    }
}
