namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// How much work the renderer spends on a frame: the sun's shadow map, mesh detail, draw distance, the soft round
/// contact shadows and multisampling. <see cref="Low"/>, <see cref="Medium"/> and <see cref="High"/> are the presets.
/// </summary>
/// <remarks>
/// Every tier still draws the sun's shadows, the sea and the whole course: the lower tiers save work by drawing far
/// meshes coarser, filtering shadow edges with fewer taps and leaving out multisampling.
/// The renderer reads its quality every frame, so a change shows on the next frame. <see cref="Msaa"/> is the
/// window's: it switches multisampling on and off in a window that opened with it, and one that opened without it has
/// none until it opens again.
/// </remarks>
internal sealed record RenderQuality
{
    /// <summary>The tier's name as shown to the player and stored: "Low", "Medium" or "High" for the presets.</summary>
    public string Name { get; init; } = "Custom";

    /// <summary>Texels along each side of the sun's shadow map; 0 leaves the map out (round contact shadows stay).</summary>
    public int ShadowMapSize { get; init; } = 2048;

    /// <summary>Half the width of the shadowed square around the ball, in metres.</summary>
    public float ShadowExtent { get; init; } = 30f;

    /// <summary>Shadow-map comparisons that soften each shadow edge: 4 (a 2x2 blend) or 16 (a smooth 4x4 blend).</summary>
    public int ShadowFilterTaps { get; init; } = 16;

    /// <summary>The same for shadows on the sea: 4 or 16 (with 4, a long shadow's slanting edge shows in steps on a calm sea).</summary>
    public int SeaShadowFilterTaps { get; init; } = 16;

    /// <summary>The sea's ripples blend two sizes of their map (true) or read one, for half the texture reads.</summary>
    public bool SmoothRipples { get; init; } = true;

    /// <summary>
    /// Stretches the distances at which curved meshes switch to coarser detail (<see cref="MeshDetail"/>): 1 uses the
    /// documented distances, 0.5 switches at half of them.
    /// </summary>
    public float DetailScale { get; init; } = 1f;

    /// <summary>Meshes farther than this from the camera, in metres, are not drawn (fog hides them well before).</summary>
    public float DrawDistance { get; init; } = 600f;

    /// <summary>Soft round shadows under the ball and the nearest shadow casters; the ball's comes first.</summary>
    public int ContactShadows { get; init; } = 4;

    /// <summary>4x multisampling of the window (see the remarks).</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Everything on: a fine shadow map with smooth edges, full detail, multisampling.</summary>
    public static readonly RenderQuality High = new() { Name = "High" };

    /// <summary>
    /// The picture of <see cref="High"/> without multisampling, and with curved meshes coarser sooner: without
    /// multisampling an outline steps by whole pixels anyway, and the facets stay within two thirds of a pixel of the true
    /// curve where each level begins (High: a third of a pixel; see <see cref="MeshDetail"/>).
    /// </summary>
    public static readonly RenderQuality Medium = new()
    {
        Name = "Medium",
        ShadowMapSize = 2048,
        ShadowExtent = 28f,
        ShadowFilterTaps = 16,
        DetailScale = 0.5f,
        DrawDistance = 450f,
        ContactShadows = 3,
        Msaa = false,
    };

    /// <summary>
    /// For slow machines: a smaller shadow map over a smaller square, coarser curved meshes (facets within about a pixel
    /// of the true curve where each level begins), a nearer draw distance, the ball's contact shadow only.
    /// </summary>
    public static readonly RenderQuality Low = new()
    {
        Name = "Low",
        ShadowMapSize = 1024,
        ShadowExtent = 24f,
        // Over its coarser texels 4 taps leave a shadow's slanting edge in steps on the track; 16 cost some 5% of a frame
        ShadowFilterTaps = 16,
        SmoothRipples = false,
        DetailScale = 0.35f,
        DrawDistance = 300f,
        ContactShadows = 1,
        Msaa = false,
    };

    /// <summary>The presets from the lowest to the highest.</summary>
    public static IReadOnlyList<RenderQuality> Presets { get; } = new[] { Low, Medium, High };

    /// <summary>The preset of that name (any case), or null.</summary>
    public static RenderQuality? FromName(string? name)
    {
        foreach (RenderQuality q in Presets)
        {
            if (string.Equals(q.Name, name, StringComparison.OrdinalIgnoreCase)) return q;
        }
        return null;
    }
}
