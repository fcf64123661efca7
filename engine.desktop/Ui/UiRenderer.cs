using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Image = Rollaway.Engine.UI.Image;
using Transform = Rollaway.Engine.Scenes.Transform;

namespace Rollaway.Engine.Desktop.Ui;

/// <summary>
/// Draws the canvases (panels, images, labels, buttons, sliders) and the on-screen stick over the 3D picture.
/// </summary>
/// <remarks>
/// Call <see cref="Load"/> once after the window is open, <see cref="Draw"/> every frame inside the drawing block after
/// the 3D picture (outside any 3D mode), and <see cref="Unload"/> before the window closes. Drawing only reads the
/// scene. The bright look: saturated buttons with a darker lip under the face that sinks when pressed, soft shadows,
/// white bold text with a subtle shadow; non-interactable buttons are grey and their text faded.
/// </remarks>
internal static class UiRenderer
{
    private static readonly List<Component> DrawList = new();

    /// <summary>True between <see cref="Load"/> and <see cref="Unload"/>.</summary>
    public static bool IsLoaded { get; private set; }

    /// <summary>Loads the fonts from <c>fonts/</c> under <paramref name="contentRoot"/> and the shape shader; call after the window is open.</summary>
    /// <exception cref="FileNotFoundException">When a font file is missing.</exception>
    public static void Load(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        if (IsLoaded) return;
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Open the window before loading the UI (fonts need a GL context).");
        TextPainter.Load(Path.Combine(contentRoot, "fonts"));
        ShapePainter.Load();
        IsLoaded = true;
    }

    /// <summary>Draws every shown canvas in sort order, then nothing else; reads the scene only.</summary>
    public static void Draw(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!IsLoaded) return;
        runtime.Ui.CollectDrawList(DrawList);
        foreach (Component c in DrawList)
        {
            switch (c)
            {
                case Panel p: DrawPanel(p); break;
                case Image i: DrawImage(i); break;
                case Button b: DrawButton(b); break;
                case Slider s: DrawSlider(s); break;
                case Label l: DrawLabel(l); break;
                case AxisControl a: DrawStick(runtime.Ui, a, runtime.Input.PointerIsActive); break;
            }
        }
        DrawList.Clear();
        if (runtime.Ui.FocusVisible && runtime.Ui.FocusedWidget is { IsShown: true } focused) DrawFocusRing(focused);
    }

    // The keyboard's and the gamepad's focus: a bright ring with a dark edge around the widget, seen on light and dark alike
    private static void DrawFocusRing(Widget w)
    {
        PixelRect r = w.ScreenRect;
        float s = ScaleOf(w);
        float radius = (w is Button b ? b.CornerRadius : r.Height / 2f / s) * s;
        float gap = 7f * s;
        var outer = new PixelRect(r.X - gap - 3f * s, r.Y - gap - 3f * s, r.Width + 2f * (gap + 3f * s), r.Height + 2f * (gap + 3f * s));
        var inner = new PixelRect(r.X - gap, r.Y - gap, r.Width + 2f * gap, r.Height + 2f * gap);
        ShapePainter.Fill(outer, radius + gap + 3f * s, Vector4.Zero, Vector4.Zero, new Vector4(0.06f, 0.12f, 0.23f, 0.9f), 3f * s);
        ShapePainter.Fill(inner, radius + gap, Vector4.Zero, Vector4.Zero, new Vector4(1f, 0.84f, 0.25f, 1f), 5f * s);
    }

    /// <summary>Frees the fonts and the shader; call before the window closes.</summary>
    public static void Unload()
    {
        if (!IsLoaded) return;
        TextPainter.Unload();
        ShapePainter.Unload();
        IsLoaded = false;
    }

    /// <summary>Draws text in the game's font with its top-left corner at <paramref name="position"/> (for the window's own overlays).</summary>
    public static void DrawText(ReadOnlySpan<char> text, Vector2 position, float pixelSize, Color color, bool bold = false) =>
        TextPainter.Draw(text, position, pixelSize, bold, color);

    /// <summary>The size of text in the game's font, in pixels.</summary>
    public static Vector2 MeasureText(ReadOnlySpan<char> text, float pixelSize, bool bold = false) =>
        TextPainter.Measure(text, pixelSize, bold);

    /// <summary>Draws a smooth rounded rectangle, optionally with a soft shadow (for the window's own overlays).</summary>
    public static void DrawRoundedRect(Rectangle rect, float radius, Color color, bool shadow = false)
    {
        var r = new PixelRect(rect.X, rect.Y, rect.Width, rect.Height);
        if (shadow) ShapePainter.Shadow(r, radius, 12f, 5f, 0.28f * color.A / 255f);
        Vector4 v = ToVector(color);
        ShapePainter.Fill(r, radius, v, v);
    }

    // ---- Widgets ----

    private static float ScaleOf(Widget w) => w.Canvas?.Scale ?? 1f;

    private static void DrawPanel(Panel p)
    {
        PixelRect r = p.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        float s = ScaleOf(p);
        float radius = p.CornerRadius * s;
        Vector4 c = p.Color.ToVector4();
        if (p.Shadow) ShapePainter.Shadow(r, radius, 18f * s, 8f * s, 0.30f * c.W);
        ShapePainter.Fill(r, radius, Lighten(c, 0.06f), c, p.BorderColor.ToVector4(), p.BorderWidth * s);
    }

    private static void DrawImage(Image i)
    {
        PixelRect r = i.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        float radius = i.CornerRadius * ScaleOf(i);
        Vector4 back = i.BackgroundColor.ToVector4();
        if (back.W > 0f) ShapePainter.Fill(r, radius, Darken(back, 0.08f), back);
        float fill = i.ClampedFill;
        if (fill <= 0f) return;
        Vector4 c = i.Color.ToVector4();
        Vector4 top = Lighten(c, 0.12f);
        if (fill >= 1f)
        {
            ShapePainter.Fill(r, radius, top, c);
            return;
        }
        PixelRect clip = i.Fill switch
        {
            FillDirection.RightToLeft => new PixelRect(r.Right - r.Width * fill, r.Y, r.Width * fill, r.Height),
            FillDirection.BottomToTop => new PixelRect(r.X, r.Bottom - r.Height * fill, r.Width, r.Height * fill),
            _ => new PixelRect(r.X, r.Y, r.Width * fill, r.Height),
        };
        ShapePainter.FillClipped(r, clip, radius, top, c);
    }

    // The lip under a button's face, in reference pixels; a pressed face sinks most of the way down
    private const float Lip = 7f;
    private const float PressedSink = 5f;

    /// <summary>Widest text outline as a share of the text size: about half the stroke of the bold face.</summary>
    internal const float OutlineShare = 0.06f;

    private static void DrawButton(Button b)
    {
        PixelRect r = b.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        float s = ScaleOf(b);
        float radius = b.CornerRadius * s;
        float lip = Lip * s;
        ButtonLook look = b.Look;
        Vector4 c = b.CurrentColor.ToVector4();
        if (look != ButtonLook.Disabled) ShapePainter.Shadow(r, radius, 10f * s, 5f * s, 0.25f * c.W);
        // The darker lip fills the whole rectangle; the face sits on it, raised by the lip
        ShapePainter.Fill(r, radius, Darken(c, 0.28f), Darken(c, 0.36f));
        float sink = look == ButtonLook.Pressed ? PressedSink * s : 0f;
        var face = new PixelRect(r.X, r.Y + sink, r.Width, r.Height - lip);
        ShapePainter.Fill(face, radius, Lighten(c, 0.14f), c);
        // A soft gloss over the upper half of the face
        float inset = MathF.Min(radius * 0.5f, face.Height * 0.2f);
        var gloss = new PixelRect(face.X + inset, face.Y + 3f * s, face.Width - inset * 2f, face.Height * 0.42f);
        if (gloss.Width > 0f && gloss.Height > 0f)
            ShapePainter.Fill(gloss, MathF.Max(radius - inset, 0f), new Vector4(1f, 1f, 1f, 0.28f * c.W), new Vector4(1f, 1f, 1f, 0.04f * c.W));
    }

    private static void DrawSlider(Slider sl)
    {
        PixelRect r = sl.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        float s = ScaleOf(sl);
        float trackH = sl.ShowHandle ? r.Height * 0.38f : r.Height;
        var track = new PixelRect(r.X, r.Centre.Y - trackH * 0.5f, r.Width, trackH);
        float radius = trackH * 0.5f;
        Vector4 trackColor = sl.TrackColor.ToVector4();
        ShapePainter.Fill(track, radius, Darken(trackColor, 0.1f), trackColor);
        float x = r.X + r.Width * sl.Value;
        Vector4 fill = sl.FillColor.ToVector4();
        if (sl.Value > 0f)
            ShapePainter.FillClipped(track, new PixelRect(r.X, track.Y, x - r.X, trackH), radius, Lighten(fill, 0.15f), fill);
        if (!sl.ShowHandle) return;
        float handle = r.Height * 0.5f;
        var centre = new Vector2(x, r.Centre.Y);
        var handleBox = new PixelRect(centre.X - handle, centre.Y - handle, handle * 2f, handle * 2f);
        ShapePainter.Shadow(handleBox, handle, 6f * s, 3f * s, 0.3f);
        float grow = sl.IsDragged ? 1.08f : 1f;
        ShapePainter.Circle(centre, handle * grow, sl.HandleColor.ToVector4(), fill, 4f * s);
    }

    private static void DrawLabel(Label l)
    {
        ReadOnlySpan<char> text = l.TextSpan;
        if (text.Length == 0) return;
        PixelRect r = l.ScreenRect;
        float s = ScaleOf(l);
        float size = l.FontSize * s;
        if (size < 1f) return;
        Vector2 measured = TextPainter.Measure(text, size, l.Bold);
        if (l.ShrinkToFit && measured.X > r.Width && r.Width > 0f)
        {
            size *= r.Width / measured.X;
            measured = TextPainter.Measure(text, size, l.Bold);
        }

        float alpha = 1f;
        Button? owner = OwningButton(l);
        if (owner is not null)
        {
            // Text rides on the button's face: centred above the lip, sinking with the press
            ButtonLook look = owner.Look;
            float bs = ScaleOf(owner);
            r = new PixelRect(r.X, r.Y - Lip * bs * 0.5f + (look == ButtonLook.Pressed ? PressedSink * bs : 0f), r.Width, r.Height);
            if (look == ButtonLook.Disabled) alpha = 0.7f;
        }

        Vector2 pos = Align(l.Align, r, measured);
        Color color = ToColor(l.Color, alpha);
        if (l.Shadow)
        {
            Color shade = new(10, 20, 50, (int)(color.A * 0.35f));
            TextPainter.Draw(text, pos + new Vector2(0f, MathF.Max(1f, size * 0.06f)), size, l.Bold, shade);
        }
        if (l.Outline > 0f)
        {
            // Eight copies around the letters; kept thin beside the letters' own strokes, so the holes of a, e and o
            // and the gaps between letters stay open at every size
            float o = MathF.Max(MathF.Min(l.Outline * s, size * OutlineShare), 1f);
            Color oc = ToColor(l.OutlineColor, alpha);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                TextPainter.Draw(text, pos + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), size, l.Bold, oc);
            }
        }
        TextPainter.Draw(text, pos, size, l.Bold, color);
    }

    // In full while the pointer is the input in use; faded to a hint while keys or a gamepad steer
    private static void DrawStick(UiSystem ui, AxisControl stick, bool pointerInUse)
    {
        ui.GetStickCircle(stick, out Vector2 centre, out float radius);
        if (radius <= 0f) return;
        bool dragged = ui.DraggedStick == stick;
        float a = pointerInUse || dragged ? 1f : 0.3f;
        var ringBox = new PixelRect(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f);
        ShapePainter.Shadow(ringBox, radius, radius * 0.12f, radius * 0.04f, 0.18f * a);
        ShapePainter.Circle(centre, radius, new Vector4(1f, 1f, 1f, (dragged ? 0.26f : 0.18f) * a), new Vector4(1f, 1f, 1f, 0.75f * a), MathF.Max(2f, radius * 0.045f));
        float knob = radius * 0.42f;
        Vector2 d = stick.Drag;
        Vector2 at = centre + new Vector2(d.X, -d.Y) * (radius - knob * 0.6f);
        var knobBox = new PixelRect(at.X - knob, at.Y - knob, knob * 2f, knob * 2f);
        ShapePainter.Shadow(knobBox, knob, knob * 0.25f, knob * 0.12f, 0.3f * a);
        ShapePainter.Fill(knobBox, knob, new Vector4(1f, 1f, 1f, 0.95f * a), new Vector4(0.86f, 0.9f, 0.97f, 0.95f * a));
    }

    // ---- Helpers ----

    // A label directly on a button's object or one or two levels below it
    private static Button? OwningButton(Label l)
    {
        Transform? t = l.Transform;
        for (int depth = 0; depth < 3 && t is not null; depth++, t = t.Parent)
        {
            Button? b = t.SceneObject.GetComponent<Button>();
            if (b is not null && b.Enabled) return b;
        }
        return null;
    }

    private static Vector2 Align(TextAlign align, PixelRect r, Vector2 size)
    {
        int col = (int)align % 3;
        int row = (int)align / 3;
        float x = col switch { 0 => r.X, 1 => r.X + (r.Width - size.X) * 0.5f, _ => r.Right - size.X };
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - size.Y) * 0.5f, _ => r.Bottom - size.Y };
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    private static Vector4 Lighten(Vector4 c, float t) => new(c.X + (1f - c.X) * t, c.Y + (1f - c.Y) * t, c.Z + (1f - c.Z) * t, c.W);

    private static Vector4 Darken(Vector4 c, float t) => new(c.X * (1f - t), c.Y * (1f - t), c.Z * (1f - t), c.W);

    private static Color ToColor(Rgba c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha));

    private static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
