using System.Numerics;
using Raylib_cs;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a depth picture of the solid scene seen along the sunlight, over a square area around
/// what the camera looks at, which the lit shaders compare against.
/// </summary>
/// <remarks>The area's centre snaps to whole texels so shadow edges stay still while the camera moves.</remarks>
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

    private uint _fbo;
    private Shader _plainShader, _instancedShader;
    private Vector3 _dir, _right, _up, _centre;

    /// <param name="size">Texels along each side of the map <see cref="Load"/> makes.</param>
    public ShadowMap(int size = 1024) => Size = size > 0 ? size : throw new ArgumentOutOfRangeException(nameof(size), size, "A shadow map needs texels.");

    /// <summary>Texels along each side.</summary>
    public int Size { get; private set; }

    /// <summary>The centre of this frame's square (GL space), on whole texels of the sun's view.</summary>
    internal Vector3 Centre => _centre;

    /// <summary>The sun's right and up axes across the map (GL space).</summary>
    internal (Vector3 Right, Vector3 Up) Axes => (_right, _up);

    /// <summary>Half the width of the shadowed square in metres.</summary>
    public float Extent { get; set; } = 38f;

    public Texture2D Depth { get; private set; }

    public Raylib_cs.Material PlainMaterial;

    public Raylib_cs.Material InstancedMaterial;

    /// <summary>World (GL space) to the map's clip space, Raylib's convention; valid after <see cref="Begin"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public bool IsReady => _fbo != 0;

    /// <summary>Makes the map of <paramref name="size"/> x <paramref name="size"/> texels (after the window opens).</summary>
    public unsafe void Load(int size)
    {
        Size = size > 0 ? size : throw new ArgumentOutOfRangeException(nameof(size), size, "A shadow map needs texels.");
        _fbo = Rlgl.LoadFramebuffer();
        if (_fbo == 0) return;
        Rlgl.EnableFramebuffer(_fbo);
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(_fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        if (!complete)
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

    public void Unload()
    {
        if (Depth.Id != 0) Rlgl.UnloadTexture(Depth.Id);
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_plainShader.Id != 0) Raylib.UnloadShader(_plainShader);
        if (_instancedShader.Id != 0) Raylib.UnloadShader(_instancedShader);
        _fbo = 0;
        Depth = default;
        _plainShader = _instancedShader = default;
    }

    /// <summary>
    /// Places this frame's mapped square for a sun travelling along <paramref name="sunDirection"/>, centred on
    /// <paramref name="focus"/> (both GL space); call before <see cref="Covers"/> and <see cref="Begin"/>.
    /// </summary>
    /// <remarks>
    /// The centre snaps to whole texels of the sun's view, so as the square follows the ball every texel keeps
    /// covering the same patch of the world and shadow edges stay still instead of crawling.
    /// </remarks>
    public void Place(Vector3 sunDirection, Vector3 focus)
    {
        _dir = Vector3.Normalize(sunDirection);
        Vector3 up = MathF.Abs(_dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        _right = Vector3.Normalize(Vector3.Cross(_dir, up));
        _up = Vector3.Cross(_right, _dir);
        float texel = Extent * 2f / Size;
        float x = MathF.Round(Vector3.Dot(focus, _right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(focus, _up) / texel) * texel;
        float z = Vector3.Dot(focus, _dir);
        _centre = _right * x + _up * y + _dir * z;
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

    /// <summary>Starts drawing depth into the map placed by <see cref="Place"/>.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        var cam = new Camera3D(_centre - _dir * Depth0, _centre, _up, Extent * 2f, CameraProjection.Orthographic);
        Raylib.BeginMode3D(cam);
        // A square box whatever the window's shape
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(-Extent, Extent, -Extent, Extent, 1.0, Depth0 * 2.0));
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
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
