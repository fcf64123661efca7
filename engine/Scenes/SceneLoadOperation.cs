namespace Rollaway.Engine.Scenes;

/// <summary>A background scene load: progress, a done flag and a switch that withholds activation.</summary>
/// <remarks>
/// Progress runs from 0 to 0.9 while the scene is prepared and holds at 0.9 while activation is withheld.
/// Once activation is allowed and the scene is ready, it replaces the current scene at the end of a frame;
/// only then is <see cref="IsDone"/> true and progress 1.
/// </remarks>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, Task<object?> prepare)
    {
        BuildIndex = buildIndex;
        PrepareTask = prepare;
    }

    /// <summary>The build index of the scene being loaded.</summary>
    public int BuildIndex { get; }

    /// <summary>Load progress, 0..0.9 while preparing and held, 1 once done.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the new scene has replaced the old one.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>When false, the prepared scene waits at progress 0.9; true by default.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal Task<object?> PrepareTask { get; }

    internal int FramesWaited;
}
