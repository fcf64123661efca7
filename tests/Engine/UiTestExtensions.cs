using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;

namespace Rollaway.Tests.Engine;

/// <summary>Clicks and drags through the real pointer path: move, press, step a frame, release, step a frame.</summary>
public static class UiTestExtensions
{
    /// <summary>Clicks the centre of a widget's rectangle.</summary>
    public static void Click(this HeadlessHost host, Widget widget) => host.ClickAt(widget.ScreenRect.Centre);

    /// <summary>Clicks a point in window pixels.</summary>
    public static void ClickAt(this HeadlessHost host, Vector2 point)
    {
        host.Input.SetPointer(point, held: true);
        host.StepFrames(1);
        host.Input.SetPointer(point, held: false);
        host.StepFrames(1);
    }

    /// <summary>Presses at <paramref name="from"/>, moves through <paramref name="points"/> one frame each, then releases at the last one.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, params Vector2[] points)
    {
        host.Input.SetPointer(from, held: true);
        host.StepFrames(1);
        Vector2 last = from;
        foreach (Vector2 p in points)
        {
            host.Input.SetPointer(p, held: true);
            host.StepFrames(1);
            last = p;
        }
        host.Input.SetPointer(last, held: false);
        host.StepFrames(1);
    }

    /// <summary>A canvas object with a full-window canvas.</summary>
    public static Canvas AddCanvas(this Runtime runtime, string name = "Canvas", int sortOrder = 0)
    {
        Canvas canvas = runtime.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child object with a rectangle pinned to <paramref name="anchor"/> and a widget of type <typeparamref name="T"/>.</summary>
    public static T AddWidget<T>(this SceneObject parent, UiAnchor anchor, Vector2 offset, Vector2 size, string name = "Widget")
        where T : Widget, new()
    {
        SceneObject obj = parent.Runtime.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Anchor(anchor, offset, size);
        return obj.AddComponent<T>();
    }
}
