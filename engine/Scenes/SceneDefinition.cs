namespace Rollaway.Engine.Scenes;

/// <summary>
/// One entry of the scene table: how to build the scene with a build index.
/// </summary>
/// <param name="Name">A readable name ("Menu", "Selection", "Gameplay").</param>
/// <param name="Build">Creates the scene's objects; called on the main thread while activation waits.</param>
/// <param name="Prepare">Optional data work (reading files) that a background load runs off the main thread; its result is handed to <paramref name="Build"/>.</param>
public sealed record SceneDefinition(string Name, Action<SceneBuildContext> Build, Func<object?>? Prepare = null);
