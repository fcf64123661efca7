namespace Rollaway.Engine.Device;

/// <summary>Quitting the application.</summary>
public interface IAppLifetime
{
    /// <summary>Asks the application to close after the current frame.</summary>
    void Quit();

    bool QuitRequested { get; }
}
