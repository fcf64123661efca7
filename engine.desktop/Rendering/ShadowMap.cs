using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a depth picture of the solid scene seen along the sunlight, over a square area around the
/// ball, which the lit shaders compare against.
/// </summary>
/// <remarks>
/// Layers keep the per-frame work small: the meshes that stand still are drawn into a map of their own only when
/// the square moves or they change, and each frame that map is copied into a moving layer and only the moving meshes
/// are drawn over it. The square moves in steps of whole texels, so edges stay still as it follows.
/// There are two moving layers, drawn in turn. The software rasteriser draws a frame's screen only after every layer it
/// reads is finished, so a moving layer drawn and read in the same frame holds the whole screen up; instead each frame
/// draws the moving meshes where they will be in the next frame (<see cref="MovingPaths"/>), and the shaders read the
/// layer the last frame drew, which is finished by then. Only when there is no such layer (the still layer was just
/// drawn again, or the last frame had no moving meshes) is a layer drawn for the frame itself, followed by one for the
/// next.
/// </remarks>
internal sealed class ShadowMap
{
    private const string DepthVertexPlain = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 6) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private const float Depth0 = 120f;
    private const int DepthBufferBit = 0x100, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    private uint _staticFbo;
    private Texture2D _staticDepth;
    private readonly uint[] _movingFbo = new uint[2];
    private readonly Texture2D[] _movingDepth = new Texture2D[2];
    // The moving layer the shaders read this frame (-1: the still layer), and the one drawn last frame for this one (-1: none)
    private int _read = -1, _ahead = -1;
    // Frames placed so far, and the frame whose next one the ahead layer was drawn for
    private long _frames, _aheadFor = -1;
    private Shader _plainShader, _instancedShader;
    private Vector3 _dir, _right, _up, _centre;
    private bool _placed;

    /// <param name="size">Texels along each side of the map <see cref="Load"/> makes.</param>
    public ShadowMap(int size = 1024) => Size = size > 0 ? size : throw new ArgumentOutOfRangeException(nameof(size), size, "A shadow map needs texels.");

    /// <summary>Texels along each side.</summary>
    public int Size { get; private set; }

    /// <summary>The centre of the square (GL space), on whole texels of the sun's view.</summary>
    internal Vector3 Centre => _centre;

    /// <summary>The sun's right and up axes across the map (GL space).</summary>
    internal (Vector3 Right, Vector3 Up) Axes => (_right, _up);

    /// <summary>Half the width of the shadowed square in metres.</summary>
    public float Extent { get; set; } = 38f;

    /// <summary>How far the square's centre moves at a time, in metres (whole texels); a tenth of the width by default.</summary>
    public float Step => MathF.Max(1f, MathF.Round(Extent * 0.2f / Texel)) * Texel;

    private float Texel => Extent * 2f / Size;

    /// <summary>The depth the shaders read this frame: the still meshes alone, or with the moving ones drawn over.</summary>
    public Texture2D Depth => _read >= 0 ? _movingDepth[_read] : _staticDepth;

    public Raylib_cs.Material PlainMaterial;

    public Raylib_cs.Material InstancedMaterial;

    /// <summary>World (GL space) to the map's clip space, Raylib's convention; valid once the still layer is drawn.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public bool IsReady => _movingFbo[1] != 0;

    /// <summary>Makes the map of <paramref name="size"/> x <paramref name="size"/> texels (after the window opens).</summary>
    public unsafe void Load(int size)
    {
        Size = size > 0 ? size : throw new ArgumentOutOfRangeException(nameof(size), size, "A shadow map needs texels.");
        _placed = false;
        _read = _ahead = -1;
        if (!LoadLayer(out _staticFbo, out _staticDepth) || !LoadLayer(out _movingFbo[0], out _movingDepth[0])
            || !LoadLayer(out _movingFbo[1], out _movingDepth[1]))
        {
            Unload();
            return;
        }
        _plainShader = Raylib.LoadShaderFromMemory(DepthVertexPlain, DepthFragment);
        _instancedShader = Raylib.LoadShaderFromMemory(DepthVertexInstanced, DepthFragment);
        _instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instancedShader, "instanceTransform");
        PlainMaterial = Raylib.LoadMaterialDefault();
        PlainMaterial.Shader = _plainShader;
        InstancedMaterial = Raylib.LoadMaterialDefault();
        InstancedMaterial.Shader = _instancedShader;
    }

    private bool LoadLayer(out uint fbo, out Texture2D depth)
    {
        depth = default;
        fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        uint id = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        depth = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        return complete;
    }

    public void Unload()
    {
        for (int i = 0; i < 2; i++)
        {
            if (_movingDepth[i].Id != 0) Rlgl.UnloadTexture(_movingDepth[i].Id);
            if (_movingFbo[i] != 0) Rlgl.UnloadFramebuffer(_movingFbo[i]);
            _movingFbo[i] = 0;
            _movingDepth[i] = default;
        }
        if (_staticDepth.Id != 0) Rlgl.UnloadTexture(_staticDepth.Id);
        if (_staticFbo != 0) Rlgl.UnloadFramebuffer(_staticFbo);
        if (_plainShader.Id != 0) Raylib.UnloadShader(_plainShader);
        if (_instancedShader.Id != 0) Raylib.UnloadShader(_instancedShader);
        _staticFbo = 0;
        _staticDepth = default;
        _read = _ahead = -1;
        _plainShader = _instancedShader = default;
        _placed = false;
    }

    /// <summary>
    /// Keeps the square over <paramref name="focus"/> for a sun travelling along <paramref name="sunDirection"/> (both
    /// GL space); true when it moved (or is new), so the still layer must be drawn again.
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
        if (_placed && Vector3.DistanceSquared(dir, _dir) < 1e-10f)
        {
            Vector3 d = focus - _centre;
            float keep = Step * 0.75f;
            if (MathF.Abs(Vector3.Dot(d, _right)) < keep && MathF.Abs(Vector3.Dot(d, _up)) < keep) return false;
        }
        _dir = dir;
        Vector3 up = MathF.Abs(_dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        _right = Vector3.Normalize(Vector3.Cross(_dir, up));
        _up = Vector3.Cross(_right, _dir);
        float texel = Texel;
        float x = MathF.Round(Vector3.Dot(focus, _right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(focus, _up) / texel) * texel;
        float z = Vector3.Dot(focus, _dir);
        _centre = _right * x + _up * y + _dir * z;
        _placed = true;
        return true;
    }

    /// <summary>Forgets the square, so the next <see cref="Place"/> moves it (the extent or the scene changed).</summary>
    public void Invalidate()
    {
        _placed = false;
        _ahead = -1;
    }

    /// <summary>True when a sphere (GL space) reaches into the box the map sees, so it may throw a shadow on the square.</summary>
    public bool Covers(Vector3 centre, float radius)
    {
        Vector3 d = centre - _centre;
        float reach = Extent + radius;
        if (MathF.Abs(Vector3.Dot(d, _right)) > reach || MathF.Abs(Vector3.Dot(d, _up)) > reach) return false;
        float along = Vector3.Dot(d, _dir);
        return along + radius > 1f - Depth0 && along - radius < Depth0;
    }

    /// <summary>Starts drawing the still layer, cleared, over the square placed by <see cref="Place"/>.</summary>
    public void BeginStill()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_staticFbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        BeginView();
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // A moving layer drawn ahead lies over the old still layer
        _ahead = -1;
    }

    /// <summary>
    /// Starts drawing the moving meshes over a copy of the still layer. True: the shaders read this layer, so draw the
    /// meshes where they are now, then call <see cref="BeginAhead"/>. False: the shaders read the layer the last frame
    /// drew, and this one is for the next frame: draw the meshes where they will be then.
    /// </summary>
    public bool BeginMoving()
    {
        // The ahead layer serves only the frame right after the one that drew it
        bool forNow = _ahead < 0 || _aheadFor != _frames - 1;
        int target = forNow ? 0 : 1 - _ahead;
        _read = forNow ? target : _ahead;
        _ahead = forNow ? -1 : target;
        _aheadFor = _frames;
        BeginMovingLayer(target);
        return forNow;
    }

    /// <summary>After a <see cref="BeginMoving"/> that drew for now and its <see cref="End"/>: starts the layer for the next frame.</summary>
    public void BeginAhead()
    {
        int target = 1 - _read;
        _ahead = target;
        _aheadFor = _frames;
        BeginMovingLayer(target);
    }

    private void BeginMovingLayer(int target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _staticFbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, _movingFbo[target]);
        BlitFramebuffer(0, 0, Size, Size, 0, 0, Size, Size, DepthBufferBit);
        Rlgl.EnableFramebuffer(_movingFbo[target]);
        Rlgl.Viewport(0, 0, Size, Size);
        BeginView();
    }

    // NOTE: Raylib-cs 7.0.2 binds rlBlitFramebuffer without its parameters, so the native function is declared here
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>No moving meshes this frame: the shaders read the still layer itself.</summary>
    public void SkipMoving() => _read = _ahead = -1;

    private void BeginView()
    {
        var cam = new Camera3D(_centre - _dir * Depth0, _centre, _up, Extent * 2f, CameraProjection.Orthographic);
        Raylib.BeginMode3D(cam);
        // A square box whatever the window's shape
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(-Extent, Extent, -Extent, Extent, 1.0, Depth0 * 2.0));
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Back to the screen.</summary>
    public void End(int screenWidth, int screenHeight)
    {
        Raylib.EndMode3D();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }
}
