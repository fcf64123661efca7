namespace Rollaway.Engine.Scenes;

/// <summary>What a scene builder is given: the runtime, the build index and any prepared data.</summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(Runtime runtime, int buildIndex, object? prepared)
    {
        Runtime = runtime;
        BuildIndex = buildIndex;
        Prepared = prepared;
    }

    /// <summary>The runtime the scene is built in.</summary>
    public Runtime Runtime { get; }

    /// <summary>The build index of the scene being built.</summary>
    public int BuildIndex { get; }

    /// <summary>The result of the scene's prepare step, when it has one.</summary>
    public object? Prepared { get; }

    /// <summary>Creates a root object of the scene.</summary>
    public SceneObject Create(string name, SceneObject? parent = null) => Runtime.CreateObject(name, parent);
}
