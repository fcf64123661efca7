namespace Rollaway.Engine.UI;

/// <summary>Routes the pointer to the widgets at the start of every frame.</summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Hands this frame's pointer to the top-most widget that receives touches.</summary>
    internal void ProcessInput() { }
}
