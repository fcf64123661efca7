namespace Rollaway.Engine.Device;

/// <summary>Ending the application.</summary>
public interface IAppLifetime
{
    /// <summary>Asks the application to end; the window loop exits after the current frame.</summary>
    void Quit();

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    bool QuitRequested { get; }
}
