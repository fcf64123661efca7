using System.Numerics;
using System.Runtime.InteropServices;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// Decides which meshes stand between the camera and the ball and how see-through each is drawn this frame, so
/// gantries, arches and props never hide the ball.
/// </summary>
/// <remarks>
/// A mesh is in the way when its bounds (grown by <see cref="Radius"/>) cross the line from the camera to the near
/// side of the ball and its top rises above the ball's top; the floor and course under the ball therefore never
/// qualify. Such meshes fade to <see cref="FadedOpacity"/> and back over <see cref="FadeSeconds"/> of real time.
/// Keeps only its own fade state; reads the scene, never changes it, and allocates nothing once warmed up.
/// </remarks>
internal sealed class OcclusionFade
{
    /// <summary>How far around the sight line a mesh still counts as in the way, in metres.</summary>
    public const float Radius = 0.3f;

    /// <summary>Opacity of a mesh that blocks the view.</summary>
    public const float FadedOpacity = 0.3f;

    /// <summary>Real seconds a fade between opaque and <see cref="FadedOpacity"/> takes.</summary>
    public const float FadeSeconds = 0.15f;

    private readonly Dictionary<MeshRenderer, Fade> _fades = new(64);
    private double _lastTime = double.NaN;
    private float _step;
    private long _frame;
    private bool _active;
    private Vector3 _from, _to;
    private float _ballTop;

    /// <summary>Number of meshes drawn see-through (or fading back) this frame.</summary>
    public int FadingCount => _fades.Count;

    /// <summary>Meshes that can fade at once before the list must grow.</summary>
    public int Capacity => _fades.Capacity;

    /// <summary>Makes room for as many as <paramref name="meshes"/> meshes fading at once (a scene's meshes), so a fade allocates nothing.</summary>
    public void Reserve(int meshes) => _fades.EnsureCapacity(meshes);

    /// <summary>Starts a frame: the sight line runs from the camera to the ball; no ball means nothing fades out.</summary>
    public void Begin(Vector3 eye, Vector3 ball, float ballRadius, bool haveBall, double realTime)
    {
        float dt = double.IsNaN(_lastTime) ? 0f : (float)Math.Clamp(realTime - _lastTime, 0.0, 0.1);
        _lastTime = realTime;
        _step = dt * (1f - FadedOpacity) / FadeSeconds;
        _frame++;
        _active = haveBall;
        if (!haveBall) return;
        Vector3 toBall = ball - eye;
        float length = toBall.Length();
        // The line stops at the ball's near side so whatever the ball rests against or touches is left alone
        _active = length > ballRadius + 1e-3f;
        _from = eye;
        _to = _active ? eye + toBall * ((length - ballRadius) / length) : ball;
        _ballTop = ball.Y + ballRadius;
    }

    /// <summary>
    /// The opacity to draw a renderer with this frame, 1 when solid; <paramref name="full"/> places the unit mesh in
    /// the world.
    /// </summary>
    public float OpacityOf(MeshRenderer renderer, in Matrix4x4 full)
    {
        bool blocks = _active && Blocks(full, _from, _to, Radius, _ballTop);
        if (!blocks && _fades.Count == 0) return 1f;
        ref Fade fade = ref CollectionsMarshal.GetValueRefOrNullRef(_fades, renderer);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref fade))
        {
            if (!blocks) return 1f;
            fade = ref CollectionsMarshal.GetValueRefOrAddDefault(_fades, renderer, out _);
            fade.Opacity = 1f;
        }
        fade.Opacity = blocks ? MathF.Max(FadedOpacity, fade.Opacity - _step) : MathF.Min(1f, fade.Opacity + _step);
        fade.Frame = _frame;
        if (!blocks && fade.Opacity >= 1f)
        {
            _fades.Remove(renderer);
            return 1f;
        }
        return fade.Opacity;
    }

    /// <summary>Ends a frame: forgets meshes that were not drawn (hidden, destroyed, scene changed).</summary>
    public void End()
    {
        foreach (KeyValuePair<MeshRenderer, Fade> kv in _fades)
        {
            if (kv.Value.Frame != _frame) _fades.Remove(kv.Key);
        }
    }

    /// <summary>
    /// True when the unit mesh placed by <paramref name="full"/> rises above <paramref name="ballTop"/> and its box,
    /// grown by <paramref name="radius"/>, crosses the segment <paramref name="from"/>–<paramref name="to"/>.
    /// </summary>
    internal static bool Blocks(in Matrix4x4 full, Vector3 from, Vector3 to, float radius, float ballTop)
    {
        // World bounds of the unit box first: cheap, and rejects nearly everything
        Vector3 centre = full.Translation;
        var half = new Vector3(
            0.5f * (MathF.Abs(full.M11) + MathF.Abs(full.M21) + MathF.Abs(full.M31)),
            0.5f * (MathF.Abs(full.M12) + MathF.Abs(full.M22) + MathF.Abs(full.M32)),
            0.5f * (MathF.Abs(full.M13) + MathF.Abs(full.M23) + MathF.Abs(full.M33)));
        if (centre.Y + half.Y <= ballTop) return false;
        Vector3 grow = new(radius);
        if (!SegmentHitsBox(from - centre, to - centre, -half - grow, half + grow)) return false;
        // Then the mesh's own box, so a tilted beam or ramp only counts where it really is
        if (!Matrix4x4.Invert(full, out Matrix4x4 inverse)) return false;
        var scale = new Vector3(
            new Vector3(full.M11, full.M12, full.M13).Length(),
            new Vector3(full.M21, full.M22, full.M23).Length(),
            new Vector3(full.M31, full.M32, full.M33).Length());
        Vector3 localHalf = new Vector3(0.5f) + new Vector3(radius) / Vector3.Max(scale, new Vector3(1e-4f));
        return SegmentHitsBox(Vector3.Transform(from, inverse), Vector3.Transform(to, inverse), -localHalf, localHalf);
    }

    /// <summary>Slab test of a segment against an axis-aligned box.</summary>
    internal static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        Vector3 d = b - a;
        float enter = 0f, leave = 1f;
        return Slab(a.X, d.X, min.X, max.X, ref enter, ref leave)
            && Slab(a.Y, d.Y, min.Y, max.Y, ref enter, ref leave)
            && Slab(a.Z, d.Z, min.Z, max.Z, ref enter, ref leave);
    }

    private static bool Slab(float start, float dir, float min, float max, ref float enter, ref float leave)
    {
        if (MathF.Abs(dir) < 1e-8f) return start >= min && start <= max;
        float t0 = (min - start) / dir, t1 = (max - start) / dir;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < leave) leave = t1;
        return enter <= leave;
    }

    private struct Fade
    {
        public float Opacity;
        public long Frame;
    }
}
