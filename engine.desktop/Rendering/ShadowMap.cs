using System.Numerics;
using Raylib_cs;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a depth picture of the solid scene seen along the sunlight, over a square area around the
/// ball, which the lit shaders compare against.
/// </summary>
/// <remarks>
/// Layers keep the per-frame work small: the meshes that stand still are drawn into a layer of their own only when
/// the square moves or they change, and each frame only the moving meshes are drawn over a copy of that layer. A moving
/// layer drawn again over the same still layer copies back only the texels its meshes covered last time, a box around
/// each mover or group of nearby movers (<see cref="CoveredTexels"/>; a whole copy of a 2048-texel layer costs about a
/// twentieth of a frame, and one box around movers at both ends of the square most of that). The square moves in steps of whole texels, so edges stay
/// still as it follows.
/// <para>
/// The software rasteriser draws a frame's screen only after every layer it reads is finished, so a layer drawn and
/// read in the same frame holds the whole screen up. So layers are drawn ahead of the frames that read them:
/// </para>
/// <list type="bullet">
/// <item>There are two moving layers, drawn in turn. Each frame draws the moving meshes where they will be in the next
/// frame (<see cref="MovingPaths"/>), and the shaders read the layer the last frame drew, which is finished by then.
/// Only when there is no such layer (the last frame had no moving meshes, or the still layer under it was drawn again
/// at once) is a layer drawn for the frame itself, followed by one for the next.</item>
/// <item>There are two still layers. When the square moves on or what stands still in it changes, the new still layer
/// is drawn into the one not in use (<see cref="StillWork.Ahead"/>); the next frame copies it into the moving layer it
/// draws ahead, and the frame after reads it. For those two frames the shaders go on reading the old square, which
/// still covers the ball (it moved on by a step of a few metres). Only the first placement, or a jump of more than a
/// quarter of the square (the ball set back at a checkpoint), draws the still layer for the frame itself
/// (<see cref="StillWork.Now"/>).</item>
/// </list>
/// <para>
/// While a new square is on its way, <see cref="Covers"/> answers for both squares, so each layer gets its casters.
/// </para>
/// </remarks>
internal sealed class ShadowMap
{
    /// <summary>Depth of one mesh in the sun's view.</summary>
    internal const string DepthVertexPlain = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>Depth of many copies in the sun's view.</summary>
    internal const string DepthVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 6) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    internal const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Copies a still layer into a moving one: a quad over the whole layer writing each texel's depth, so the copy is
    // drawn by the rasteriser's threads in turn with the rest, not copied on the calling thread
    private const string CopyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 0.0, 1.0); }
        """;

    private const string CopyFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            gl_FragDepth = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).r;
            finalColor = vec4(1.0);
        }
        """;

    private const float Depth0 = 120f;

    private readonly uint[] _stillFbo = new uint[2];
    private readonly Texture2D[] _stillDepth = new Texture2D[2];
    // Where each still layer was drawn, and a count of its drawings (a moving layer copied from it before it was drawn
    // again is stale)
    private readonly Placement[] _stillAt = new Placement[2];
    private readonly long[] _stillDrawn = new long[2];
    // The still layer the shaders read this frame (directly or through a moving layer), and the frame at which the
    // other one, drawn ahead, takes over (-1: none on its way)
    private int _front;
    private long _swapAt = -1;
    private readonly uint[] _movingFbo = new uint[2];
    private readonly Texture2D[] _movingDepth = new Texture2D[2];
    // The still layer each moving layer was copied from, and which drawing of it
    private readonly int[] _movingFrom = new int[2];
    private readonly long[] _movingFromDrawn = new long[2];
    // Texels each moving layer's meshes covered when it was last drawn: outside them it holds the still layer it was
    // copied from, so drawing it again over the same drawing of that layer need only copy those texels back
    private readonly CoveredTexels[] _covered = [new(), new()];
    // The moving layer being drawn (-1: none)
    private int _drawing = -1;
    // The moving layer the shaders read this frame (-1: the still layer), and the one drawn last frame for this one (-1: none)
    private int _read = -1, _ahead = -1;
    // Frames placed so far, and the frame whose next one the ahead layer was drawn for
    private long _frames, _aheadFor = -1;
    private Shader _plainShader, _instancedShader, _copyShader;
    // The layers of a map of another size, made ahead of a change of tier (MakeAhead) and taken by Load of that size:
    // still 0 and 1, then moving 0 and 1. The size they were tried for (0: none), made or not
    private readonly uint[] _aheadFbo = new uint[4];
    private readonly Texture2D[] _aheadDepth = new Texture2D[4];
    private int _aheadSize;
    private bool _aheadMade;
    // Where the square is wanted, as the last Place decided; the layers follow it
    private Placement _latest;
    // The next part of a still layer being drawn ahead (0: none being drawn)
    private int _part;

    /// <param name="size">Texels along each side of the map <see cref="Load"/> makes.</param>
    public ShadowMap(int size = 1024) => Size = size > 0 ? size : throw new ArgumentOutOfRangeException(nameof(size), size, "A shadow map needs texels.");

    /// <summary>Texels along each side.</summary>
    public int Size { get; private set; }

    /// <summary>The centre of the square as <see cref="Place"/> last placed it (GL space), on whole texels of the sun's view.</summary>
    internal Vector3 Centre => _latest.Centre;

    /// <summary>The sun's right and up axes across the map (GL space).</summary>
    internal (Vector3 Right, Vector3 Up) Axes => (_latest.Right, _latest.Up);

    /// <summary>
    /// The centre of the square the shaders read this frame (GL space): <see cref="Centre"/>, or for the two frames a
    /// new square is on its way, the one before it.
    /// </summary>
    internal Vector3 ShadedCentre => _stillAt[_front].Valid ? _stillAt[_front].Centre : _latest.Centre;

    /// <summary>Half the width of the shadowed square in metres.</summary>
    public float Extent { get; set; } = 38f;

    /// <summary>How far the square's centre moves at a time, in metres (whole texels); a tenth of the width by default.</summary>
    public float Step => MathF.Max(1f, MathF.Round(Extent * 0.2f / Texel)) * Texel;

    private float Texel => Extent * 2f / Size;

    /// <summary>The depth the shaders read this frame: the still meshes alone, or with the moving ones drawn over.</summary>
    public Texture2D Depth => _read >= 0 ? _movingDepth[_read] : _stillDepth[_front];

    public Raylib_cs.Material PlainMaterial;

    public Raylib_cs.Material InstancedMaterial;

    /// <summary>
    /// World (GL space) to the clip space of the layer the shaders read this frame, Raylib's convention; valid once a
    /// still layer is drawn.
    /// </summary>
    public Matrix4x4 LightViewProjection => _stillAt[_front].ViewProjection;

    public bool IsReady => _movingFbo[1] != 0;

    /// <summary>
    /// Makes the map of <paramref name="size"/> x <paramref name="size"/> texels (after the window opens), or gives a
    /// map made already that size: its layers are new (the next frame draws them whole), its shaders are kept. Layers
    /// of that size made ahead (<see cref="MakeAhead"/>) are taken as they are, so the change costs no frame.
    /// </summary>
    public unsafe void Load(int size)
    {
        Size = size > 0 ? size : throw new ArgumentOutOfRangeException(nameof(size), size, "A shadow map needs texels.");
        Forget();
        UnloadLayers();
        if (_aheadMade && _aheadSize == size)
        {
            _stillFbo[0] = _aheadFbo[0];
            _stillDepth[0] = _aheadDepth[0];
            _stillFbo[1] = _aheadFbo[1];
            _stillDepth[1] = _aheadDepth[1];
            _movingFbo[0] = _aheadFbo[2];
            _movingDepth[0] = _aheadDepth[2];
            _movingFbo[1] = _aheadFbo[3];
            _movingDepth[1] = _aheadDepth[3];
            Array.Clear(_aheadFbo);
            Array.Clear(_aheadDepth);
            _aheadSize = 0;
            _aheadMade = false;
        }
        else
        {
            LayersMade += 4;
            if (!LoadDepthTarget(Size, out _stillFbo[0], out _stillDepth[0]) || !LoadDepthTarget(Size, out _stillFbo[1], out _stillDepth[1])
                || !LoadDepthTarget(Size, out _movingFbo[0], out _movingDepth[0]) || !LoadDepthTarget(Size, out _movingFbo[1], out _movingDepth[1]))
            {
                Unload();
                return;
            }
        }
        if (_plainShader.Id != 0) return;
        _plainShader = Raylib.LoadShaderFromMemory(DepthVertexPlain, DepthFragment);
        _copyShader = Raylib.LoadShaderFromMemory(CopyVertex, CopyFragment);
        _instancedShader = Raylib.LoadShaderFromMemory(DepthVertexInstanced, DepthFragment);
        _instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instancedShader, "instanceTransform");
        PlainMaterial = Raylib.LoadMaterialDefault();
        PlainMaterial.Shader = _plainShader;
        InstancedMaterial = Raylib.LoadMaterialDefault();
        InstancedMaterial.Shader = _instancedShader;
    }

    /// <summary>
    /// Makes the layers of a map of <paramref name="size"/> texels ahead, for a coming <see cref="Load"/> of that size (a
    /// change of tier) to take; the map in use is left as it is. Once tried for a size it does nothing for that size
    /// again, made or not (should they fail, that <see cref="Load"/> makes them itself).
    /// </summary>
    public void MakeAhead(int size)
    {
        if (size <= 0 || size == _aheadSize) return;
        UnloadAhead();
        _aheadSize = size;
        LayersMade += 4;
        for (int i = 0; i < 4; i++)
        {
            if (LoadDepthTarget(size, out _aheadFbo[i], out _aheadDepth[i])) continue;
            UnloadAhead();
            _aheadSize = size;
            return;
        }
        _aheadMade = true;
    }

    /// <summary>Layers (depth textures with their framebuffers) made so far, by <see cref="Load"/> or ahead.</summary>
    internal int LayersMade { get; private set; }

    /// <summary>True when <see cref="MakeAhead"/> was tried for <paramref name="size"/> and its layers wait for a <see cref="Load"/>.</summary>
    public bool MadeAhead(int size) => size > 0 && _aheadSize == size;

    /// <summary>A framebuffer with a <paramref name="size"/>-square depth texture and nothing else; false when it cannot be drawn into.</summary>
    internal static bool LoadDepthTarget(int size, out uint fbo, out Texture2D depth)
    {
        depth = default;
        fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        uint id = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        depth = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        return complete;
    }

    public void Unload()
    {
        UnloadLayers();
        UnloadAhead();
        if (_plainShader.Id != 0) Raylib.UnloadShader(_plainShader);
        if (_instancedShader.Id != 0) Raylib.UnloadShader(_instancedShader);
        if (_copyShader.Id != 0) Raylib.UnloadShader(_copyShader);
        _plainShader = _instancedShader = _copyShader = default;
        Forget();
    }

    private void UnloadAhead()
    {
        for (int i = 0; i < 4; i++) UnloadDepthTarget(ref _aheadFbo[i], ref _aheadDepth[i]);
        _aheadSize = 0;
        _aheadMade = false;
    }

    private void UnloadLayers()
    {
        for (int i = 0; i < 2; i++)
        {
            UnloadDepthTarget(ref _movingFbo[i], ref _movingDepth[i]);
            UnloadDepthTarget(ref _stillFbo[i], ref _stillDepth[i]);
        }
    }

    /// <summary>Unloads what <see cref="LoadDepthTarget"/> made (either part may be missing), leaving both empty.</summary>
    internal static void UnloadDepthTarget(ref uint fbo, ref Texture2D depth)
    {
        if (depth.Id != 0) Rlgl.UnloadTexture(depth.Id);
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        fbo = 0;
        depth = default;
    }

    // No square placed and no layer worth reading
    private void Forget()
    {
        _latest = default;
        _stillAt[0] = _stillAt[1] = default;
        _front = 0;
        _swapAt = -1;
        _part = 0;
        _read = _ahead = -1;
        _covered[0].Forget();
        _covered[1].Forget();
    }

    /// <summary>
    /// Keeps the square over <paramref name="focus"/> for a sun travelling along <paramref name="sunDirection"/> (both
    /// GL space); true when it moved (or is new), so a still layer must be drawn for the new place.
    /// </summary>
    /// <remarks>
    /// The square stays put until the focus is most of a <see cref="Step"/> from its centre, then recentres on the focus
    /// snapped to whole texels of the sun's view: every texel keeps covering the same patch of the world, so shadow
    /// edges stay still instead of crawling, and the still layer is redrawn only now and then.
    /// </remarks>
    public bool Place(Vector3 sunDirection, Vector3 focus)
    {
        _frames++;
        Vector3 dir = Vector3.Normalize(sunDirection);
        if (_latest.Valid && Vector3.DistanceSquared(dir, _latest.Dir) < 1e-10f)
        {
            Vector3 d = focus - _latest.Centre;
            float keep = Step * 0.75f;
            if (MathF.Abs(Vector3.Dot(d, _latest.Right)) < keep && MathF.Abs(Vector3.Dot(d, _latest.Up)) < keep) return false;
        }
        Vector3 up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 right = Vector3.Normalize(Vector3.Cross(dir, up));
        up = Vector3.Cross(right, dir);
        float texel = Texel;
        float x = MathF.Round(Vector3.Dot(focus, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(focus, up) / texel) * texel;
        float z = Vector3.Dot(focus, dir);
        _latest = new Placement { Valid = true, Dir = dir, Right = right, Up = up, Centre = right * x + up * y + dir * z };
        return true;
    }

    /// <summary>Forgets the square and the layers, so the next frame places and draws them anew (the extent or the scene changed).</summary>
    public void Invalidate()
    {
        _latest = default;
        _stillAt[0] = _stillAt[1] = default;
        _swapAt = -1;
        _part = 0;
        _ahead = -1;
    }

    /// <summary>
    /// True when a sphere (GL space) reaches into the box the map sees, so it may throw a shadow on the square; while a
    /// new square is on its way, into either square.
    /// </summary>
    public bool Covers(Vector3 centre, float radius)
    {
        if (_latest.Valid && _latest.Covers(centre, radius, Extent)) return true;
        ref readonly Placement shaded = ref _stillAt[_front];
        return shaded.Valid && shaded.Centre != _latest.Centre && shaded.Covers(centre, radius, Extent);
    }

    /// <summary>True when a sphere (GL space) reaches into the box of the square <see cref="Place"/> last placed, the one the next still layer is drawn for.</summary>
    public bool CoversPlaced(Vector3 centre, float radius) => _latest.Valid && _latest.Covers(centre, radius, Extent);

    /// <summary>
    /// True when a sphere (GL space) comes within two steps of the square: what may throw a shadow on it once it moves
    /// on, worth watching already (whether it stands still is known by then).
    /// </summary>
    public bool Nears(Vector3 centre, float radius) => _latest.Valid && _latest.Covers(centre, radius + 2f * Step, Extent);

    /// <summary>
    /// Once a frame, after <see cref="Place"/> and before drawing the layers: whether a still layer is to be drawn this
    /// frame, and for when. <paramref name="stillChanged"/>: what stands still in the square differs from what the
    /// still layer being drawn or last drawn holds. <paramref name="now"/>: some of it is in no layer drawn so far (new
    /// to the scene), so the layer read this frame is drawn again for the frame itself.
    /// </summary>
    /// <remarks>
    /// A layer drawn ahead is drawn in <see cref="StillParts"/> parts over as many frames, one band of the square across
    /// the sun's right axis at a time (<see cref="PartOf"/>), so no frame pays for it whole; it takes over two frames
    /// after its last part. A change while it is being drawn starts it again; a change after that waits for it.
    /// </remarks>
    public StillWork PlanStill(bool stillChanged, bool now = false)
    {
        if (_swapAt >= 0 && _frames >= _swapAt)
        {
            // The still layer drawn ahead for the new square takes over
            _front = 1 - _front;
            _swapAt = -1;
        }
        if (!_latest.Valid) return StillWork.None;
        if (now) return StillWork.Now;
        if (_part > 0)
        {
            // Drawing ahead in parts: go on, or start again if the square or what stands in it changed
            if (stillChanged || _stillAt[1 - _front].Centre != _latest.Centre || _stillAt[1 - _front].Dir != _latest.Dir) _part = 0;
            return StillWork.Ahead;
        }
        // One new square at a time: a change meanwhile waits for it
        if (_swapAt >= 0) return StillWork.None;
        ref readonly Placement shaded = ref _stillAt[_front];
        if (!shaded.Valid) return StillWork.Now;
        bool moved = shaded.Centre != _latest.Centre || shaded.Dir != _latest.Dir;
        if (!moved && !stillChanged) return StillWork.None;
        Vector3 jump = _latest.Centre - shaded.Centre;
        float far = Extent * 0.5f;
        bool jumped = shaded.Dir != _latest.Dir || MathF.Abs(Vector3.Dot(jump, _latest.Right)) > far || MathF.Abs(Vector3.Dot(jump, _latest.Up)) > far;
        return jumped || !DrawAhead ? StillWork.Now : StillWork.Ahead;
    }

    /// <summary>Whether a still layer is drawn ahead of its use when it can be (false: always for the frame itself, to compare).</summary>
    public bool DrawAhead { get; set; } = true;

    /// <summary>Frames a still layer drawn ahead is spread over.</summary>
    public const int StillParts = 4;

    /// <summary>
    /// The part of the still layer this frame draws, set by <see cref="BeginStill"/>: 0 to <see cref="StillParts"/> - 1
    /// for a layer drawn ahead, -1 when the whole layer is drawn at once (<see cref="StillWork.Now"/>).
    /// </summary>
    public int Part { get; private set; } = -1;

    /// <summary>The part of a layer drawn ahead that draws a caster centred at <paramref name="centre"/> (GL space).</summary>
    public int PartOf(Vector3 centre)
    {
        float across = Vector3.Dot(centre - _latest.Centre, _latest.Right) + Extent;
        return Math.Clamp((int)MathF.Floor(across / (2f * Extent) * StillParts), 0, StillParts - 1);
    }

    /// <summary>
    /// Starts drawing a still layer over the square placed by <see cref="Place"/>: the whole layer the shaders read this
    /// frame (<see cref="StillWork.Now"/>), or a part (<see cref="Part"/>) of the other, read once it is whole
    /// (<see cref="StillWork.Ahead"/>). A layer is cleared before its first part.
    /// </summary>
    public void BeginStill(StillWork work)
    {
        if (work == StillWork.None) throw new ArgumentOutOfRangeException(nameof(work), work, "Nothing to draw.");
        int target = work == StillWork.Now ? _front : 1 - _front;
        bool first = work == StillWork.Now || _part == 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_stillFbo[target]);
        Rlgl.Viewport(0, 0, Size, Size);
        if (first) Rlgl.ClearScreenBuffers();
        BeginView(_latest);
        if (first)
        {
            _stillAt[target] = _latest with { ViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()) };
            _stillDrawn[target]++;
        }
        if (work == StillWork.Now)
        {
            // A moving layer drawn ahead over the old still layer is no use now
            _ahead = -1;
            _part = 0;
            _swapAt = -1;
            Part = -1;
            return;
        }
        Part = _part;
        _part = (_part + 1) % StillParts;
        // Whole after its last part: the next frame copies it into the moving layer it draws ahead, the one after reads it
        _swapAt = _part == 0 ? _frames + 2 : -1;
    }

    /// <summary>
    /// Starts drawing the moving meshes over a copy of the still layer. True: the shaders read this layer, so draw the
    /// meshes where they are now, then call <see cref="BeginAhead"/>. False: the shaders read the layer the last frame
    /// drew, and this one is for the next frame: draw the meshes where they will be then.
    /// </summary>
    public bool BeginMoving()
    {
        // The ahead layer serves only the frame right after the one that drew it, over the still layer read now
        bool forNow = _ahead < 0 || _aheadFor != _frames - 1 || _movingFrom[_ahead] != _front || _movingFromDrawn[_ahead] != _stillDrawn[_front];
        int target = forNow ? 0 : 1 - _ahead;
        _read = forNow ? target : _ahead;
        _ahead = forNow ? -1 : target;
        _aheadFor = _frames;
        BeginMovingLayer(target, forNow ? _front : NextFront);
        return forNow;
    }

    /// <summary>After a <see cref="BeginMoving"/> that drew for now and its <see cref="End"/>: starts the layer for the next frame.</summary>
    public void BeginAhead()
    {
        int target = 1 - _read;
        _ahead = target;
        _aheadFor = _frames;
        BeginMovingLayer(target, NextFront);
    }

    // The still layer the shaders will read next frame: the one drawn ahead takes over then, or the same
    private int NextFront => _swapAt == _frames + 1 ? 1 - _front : _front;

    private void BeginMovingLayer(int target, int from)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_movingFbo[target]);
        Rlgl.Viewport(0, 0, Size, Size);
        CoveredTexels covered = _covered[target];
        bool over = covered.Known && _movingFrom[target] == from && _movingFromDrawn[target] == _stillDrawn[from];
        var whole = new TexelBox(0, 0, Size, Size);
        if (!over) CopyStill(from, new ReadOnlySpan<TexelBox>(in whole));
        else if (covered.Count > 0) CopyStill(from, covered.Boxes);
        covered.Restart();
        _drawing = target;
        _movingFrom[target] = from;
        _movingFromDrawn[target] = _stillDrawn[from];
        BeginView(_stillAt[from]);
    }

    /// <summary>
    /// Tells the moving layer being drawn that a mesh is drawn at <paramref name="placement"/> (Raylib's convention, GL
    /// space), so the next drawing of this layer knows which texels to restore. Call for every mesh a moving layer draws.
    /// </summary>
    public void Cover(in Matrix4x4 placement)
    {
        if (_drawing < 0) return;
        Matrix4x4 vp = _stillAt[_movingFrom[_drawing]].ViewProjection;
        var c = new Vector3(placement.M14, placement.M24, placement.M34);
        float x = vp.M11 * c.X + vp.M12 * c.Y + vp.M13 * c.Z + vp.M14;
        float y = vp.M21 * c.X + vp.M22 * c.Y + vp.M23 * c.Z + vp.M24;
        float radius = MeshBounds.Radius(Matrix4x4.Transpose(placement), out _) / (2f * Extent) * Size;
        float tx = (x * 0.5f + 0.5f) * Size, ty = (y * 0.5f + 0.5f) * Size;
        // A texel's margin for the rasteriser's rounding
        _covered[_drawing].Add(
            (int)MathF.Floor(tx - radius) - 1, (int)MathF.Floor(ty - radius) - 1,
            (int)MathF.Ceiling(tx + radius) + 2, (int)MathF.Ceiling(ty + radius) + 2, Size);
    }

    // Into the bound moving layer, within the boxes: every texel of the still layer's depth, written whatever the
    // layer held (a quad a box, all sent at once). A framebuffer blit does the same, but the software rasteriser makes
    // it a copy on the calling thread (0.4 ms a frame at 1024 texels, over 1 ms at 2048)
    private void CopyStill(int from, ReadOnlySpan<TexelBox> boxes)
    {
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        int depthTest = GlContext.DepthFunction();
        GlContext.SetDepthFunction(GlContext.DepthAlways);
        Raylib.BeginShaderMode(_copyShader);
        Rlgl.SetTexture(_stillDepth[from].Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        float scale = 2f / Size;
        foreach (TexelBox b in boxes)
        {
            float x0 = b.X0 * scale - 1f, y0 = b.Y0 * scale - 1f, x1 = b.X1 * scale - 1f, y1 = b.Y1 * scale - 1f;
            Rlgl.Vertex3f(x0, y0, 0f);
            Rlgl.Vertex3f(x1, y0, 0f);
            Rlgl.Vertex3f(x1, y1, 0f);
            Rlgl.Vertex3f(x0, y1, 0f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        GlContext.SetDepthFunction(depthTest);
    }

    private const int Quads = 0x0007;

    /// <summary>No moving meshes this frame: the shaders read the still layer itself.</summary>
    public void SkipMoving() => _read = _ahead = -1;

    private void BeginView(in Placement at)
    {
        var cam = new Camera3D(at.Centre - at.Dir * Depth0, at.Centre, at.Up, Extent * 2f, CameraProjection.Orthographic);
        Raylib.BeginMode3D(cam);
        // A square box whatever the window's shape
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(-Extent, Extent, -Extent, Extent, 1.0, Depth0 * 2.0));
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Back to the screen.</summary>
    public void End(int screenWidth, int screenHeight)
    {
        _drawing = -1;
        Raylib.EndMode3D();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    /// <summary>Where a square lies: the sun's axes, the centre (GL space) and, once drawn, its light view-projection.</summary>
    private struct Placement
    {
        public bool Valid;
        public Vector3 Dir, Right, Up, Centre;
        public Matrix4x4 ViewProjection;

        public readonly bool Covers(Vector3 centre, float radius, float extent)
        {
            Vector3 d = centre - Centre;
            float reach = extent + radius;
            if (MathF.Abs(Vector3.Dot(d, Right)) > reach || MathF.Abs(Vector3.Dot(d, Up)) > reach) return false;
            float along = Vector3.Dot(d, Dir);
            return along + radius > 1f - Depth0 && along - radius < Depth0;
        }
    }
}

/// <summary>What a frame does with the shadow map's still layer.</summary>
internal enum StillWork
{
    /// <summary>Nothing: the one drawn last still holds.</summary>
    None,

    /// <summary>Draw it into the layer not in use, read from the frame after next.</summary>
    Ahead,

    /// <summary>Draw it into the layer read this frame (the first placement, or a jump).</summary>
    Now,
}
