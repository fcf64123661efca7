namespace Rollaway.Engine.Device;

/// <summary>Remembers a quit request; the window loop closes on it.</summary>
public sealed class AppLifetime : IAppLifetime
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
