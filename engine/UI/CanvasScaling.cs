namespace Rollaway.Engine.UI;

/// <summary>How a canvas turns reference pixels into window pixels.</summary>
public enum CanvasScaling
{
    /// <summary>The smaller of width ratio and height ratio: the whole reference layout always fits.</summary>
    Fit,

    /// <summary>The height ratio only: text and buttons keep their height share of the window.</summary>
    MatchHeight,
}
