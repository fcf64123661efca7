namespace Rollaway.Engine.Device;

/// <summary>Remembers that quitting was asked for; the window loop checks <see cref="QuitRequested"/>.</summary>
public sealed class AppLifetime : IAppLifetime
{
    private volatile bool _quit;

    /// <inheritdoc/>
    public bool QuitRequested => _quit;

    /// <inheritdoc/>
    public void Quit() => _quit = true;
}
