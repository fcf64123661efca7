/*
 * Builds a small playable course from simple shapes, materials, clips and components. Build is the
 * entry point: it sets up lighting, sea and effects, then platforms, props and scenery, and after
 * them the ball, its camera, the music and the labels. What the ball can hit goes through Solid,
 * which adds a renderer and a collider; Platform uses it for deck and kerbs, while Boat, Island
 * and Buoy are drawn without colliders. Positions are plain numbers that have to agree with each
 * other and with DemoBallControl, DemoFollowView and DemoEffects.
 */
using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;

namespace Rollaway.App;

/// <summary>
/// A small course built in code, shown until the game's own scenes exist: platforms over the sea, a ramp, crates,
/// a spinner, diamonds and the boat, with the ball under keyboard control and a view that follows it.
/// </summary>
public static class DemoCourse
{
    /// <summary>Where the ball starts.</summary>
    public static readonly Vector3 BallStart = new(0f, 1.1f, 0f);

    /// <summary>
    /// These materials are shared between objects: Edge covers the kerbs of all platforms, and
    /// Danger both the spinner's bar and the buoys, so one change shows in several places.
    /// </summary>
    private static readonly Material Path = Material.Patterned(Rgba.Hex("#fff3d6"), Rgba.Hex("#f4e2bb"), Pattern.Checks, 1f, 0.8f);
    private static readonly Material Edge = Material.Solid(Rgba.Hex("#ff8a5b"), 0.55f);
    private static readonly Material Pillar = Material.Solid(Rgba.Hex("#8f6a4e"), 0.9f);
    private static readonly Material Crate = Material.Patterned(Rgba.Hex("#ffc857"), Rgba.Hex("#f29e38"), Pattern.Stripes, 0.2f, 0.7f);
    private static readonly Material Ramp = Material.Solid(Rgba.Hex("#7bdff2"), 0.6f);
    private static readonly Material Sand = Material.Solid(Rgba.Hex("#f6dfa4"), 0.95f);
    private static readonly Material Leaf = Material.Solid(Rgba.Hex("#3cbf6a"), 0.7f);
    private static readonly Material Trunk = Material.Solid(Rgba.Hex("#a0714f"), 0.9f);
    private static readonly Material Rock = Material.Solid(Rgba.Hex("#9aa5ad"), 0.85f);
    private static readonly Material Gem = Material.Solid(Rgba.Hex("#4df0ff"), 0.08f);
    private static readonly Material Danger = Material.Patterned(Rgba.Hex("#e63946"), Rgba.Hex("#fafafa"), Pattern.Stripes, 0.12f, 0.3f);

    /// <summary>Builds the course into the scene being loaded.</summary>
    public static void Build(SceneBuildContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        SceneLighting lighting = ctx.Create("Lighting").AddComponent<SceneLighting>().Apply(LightingTheme.TropicalMorning);
        // The height of -0.6 is repeated for the islands below and for the splash in DemoEffects,
        // so a new sea level has to be changed there too.
        WaterSurface sea = ctx.Create("Sea").At(new Vector3(0, -0.6f, 40)).AddComponent<WaterSurface>().Apply(LightingTheme.TropicalMorning);
        // DemoEffects does not look these up itself: an effect left unassigned makes its key do
        // nothing, and the theme keys need both Lighting and Water.
        DemoEffects effects = ctx.Create("Effects").AddComponent<DemoEffects>();
        effects.Lighting = lighting;
        effects.Water = sea;
        effects.Confetti = ctx.Create("Confetti").AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Confetti);
        effects.Explosion = ctx.Create("Explosion").AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Explosion);
        ctx.Create("Smoke", effects.Explosion.SceneObject).AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Smoke);
        effects.Splash = ctx.Create("Splash").AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Splash);
        SceneObject muzzle = ctx.Create("Muzzle");
        muzzle.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        effects.Muzzle = muzzle.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.MuzzleFlash);

        // The course: a straight run along +z, a ramp up, a turn toward +x and the boat
        Platform(ctx, new Vector3(0, 0, 8), new Vector3(6, 1, 20));
        // The pieces meet edge to edge: the first platform spans z from -2 to 18 with its top at
        // 0.5, this one 18 to 30, the ramp 30 to 36. The ramp climbs from 0.5 to 2, the top of the
        // next platform, so moving one piece means moving its neighbours.
        Platform(ctx, new Vector3(0, 0, 24), new Vector3(4, 1, 12));
        Solid(ctx, "Ramp", Mesh.Wedge(4, 1.5f, 6), Ramp, new Vector3(0, 1.25f, 33));
        Platform(ctx, new Vector3(3, 1.5f, 42), new Vector3(10, 1, 12));
        Platform(ctx, new Vector3(14, 1.5f, 44), new Vector3(12, 1, 5));

        // Crates to steer around, with a soft shadow of their own
        foreach (Vector3 p in new[] { new Vector3(-1.5f, 1.1f, 12), new Vector3(1.6f, 1.1f, 16), new Vector3(-0.8f, 1.1f, 22) })
        {
            // A centre height of 1.1 less half of 1.2 puts the crate's underside at 0.5, the
            // platform's top. Solid does not ask for a shadow, so it is switched on afterwards.
            Solid(ctx, "Crate", Mesh.Box(1.2f, 1.2f, 1.2f), Crate, p).GetComponent<MeshRenderer>()!.CastShadow = true;
        }

        // A spinner that turns by its looping clip
        SceneObject spinner = ctx.Create("Spinner").At(new Vector3(5, 2.6f, 42));
        // The clip below turns the child called Bar, so both names must match. The bar and the hub
        // have a renderer but no collider.
        SceneObject bar = ctx.Create("Bar", spinner).At(Vector3.Zero);
        bar.AddComponent<MeshRenderer>().Set(Mesh.Box(7f, 0.35f, 0.35f), Danger, castShadow: true);
        ctx.Create("Hub", spinner).AddComponent<MeshRenderer>().Set(Mesh.Cylinder(0.35f, 0.8f), Material.Solid(Rgba.Hex("#37474f"), 0.3f));
        var spin = new AnimationClip("Spin", 3f, loop: true).Linear("Bar", AnimatedProperty.Rotation, (0f, Vector3.Zero), (3f, new Vector3(0, 360, 0)));
        spinner.AddComponent<Animator>().Clip = spin;

        // Diamonds that bob and sparkle
        for (int i = 0; i < 5; i++)
        {
            SceneObject d = ctx.Create("Diamond").At(new Vector3(i % 2 == 0 ? -1.2f : 1.2f, 1.5f, 5 + i * 4.5f));
            d.Tag = "Diamond";
            // The mesh sits on a child so that the clip moves only the gem, while the parent and
            // its sparkle particles keep their place.
            SceneObject gem = ctx.Create("Gem", d);
            gem.AddComponent<MeshRenderer>().Set(Mesh.Diamond(0.6f, 0.7f), Gem, castShadow: true);
            var bob = new AnimationClip("Bob", 2f, loop: true)
                .Position("Gem", (0f, Vector3.Zero), (1f, new Vector3(0, 0.25f, 0)), (2f, Vector3.Zero))
                .Linear("Gem", AnimatedProperty.Rotation, (0f, Vector3.Zero), (2f, new Vector3(0, 360, 0)));
            d.AddComponent<Animator>().Clip = bob;
            ParticleSystem sparkle = d.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Sparkle);
            sparkle.Seed = 7 + i;
            sparkle.PlayOnEnable = true;
            // Runs the particles one second ahead, so the sparkle is already under way when the
            // scene appears.
            sparkle.Simulate(1f);
        }

        Boat(ctx, new Vector3(24, -0.2f, 44));
        Island(ctx, new Vector3(-16, -0.6f, 20), 6f);
        Island(ctx, new Vector3(26, -0.6f, 14), 4.5f);
        Island(ctx, new Vector3(-10, -0.6f, 58), 5f);
        foreach (Vector3 p in new[] { new Vector3(9, -0.5f, 6), new Vector3(-7, -0.5f, 34), new Vector3(14, -0.5f, 30) }) Buoy(ctx, p);

        // The ball
        SceneObject ball = ctx.Create("Ball").At(BallStart);
        // DemoEffects finds the ball by this tag; without it the effects play around the world's
        // origin.
        ball.Tag = "Player";
        ball.AddComponent<MeshRenderer>().Set(Mesh.Sphere(0.5f), Material.Patterned(Rgba.Hex("#e8283c"), Rgba.Hex("#ffffff"), Pattern.Stripes, 0.22f), castShadow: true);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        // Added before DemoBallControl, which fetches the body once in OnCreated and steers
        // nothing if it found none.
        RigidBody body = ball.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.Drag = 0.35f;
        body.AngularDrag = 0.6f;
        ball.AddComponent<DemoBallControl>();

        // The follow view
        SceneObject cam = ctx.Create("Main Camera").At(BallStart + DemoFollowView.Offset);
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.AddComponent<DemoFollowView>().Target = body;
        cam.Transform.LookAt(BallStart);

        // Music that starts with the scene
        var music = new AudioSource { Clip = SoundBank.LevelMusic, Loop = true, Volume = 0.6f, PlayOnEnable = true };
        ctx.Create("Music").AddComponent(music);

        // The interface: a title and the on-screen stick
        SceneObject canvas = ctx.Create("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject title = ctx.Create("Title", canvas);
        title.AddComponent<UiRect>().Anchor(UiAnchor.Top, new Vector2(0, 24), new Vector2(520, 64));
        Label label = title.AddComponent<Label>();
        label.Text = "ROLLAWAY";
        label.FontSize = 52;
        label.Bold = true;
        label.Outline = 3;
        label.OutlineColor = Rgba.Hex("#1d5f8acc");
        label.Shadow = true;
        SceneObject hint = ctx.Create("Hint", canvas);
        hint.AddComponent<UiRect>().Anchor(UiAnchor.Top, new Vector2(0, 88), new Vector2(640, 32));
        Label hintLabel = hint.AddComponent<Label>();
        hintLabel.Text = "Roll to the boat - WASD or the arrow keys";
        hintLabel.FontSize = 24;
        hintLabel.Outline = 2;
        hintLabel.OutlineColor = Rgba.Hex("#1d5f8a99");
        ctx.Create("Joystick").AddComponent<AxisControl>();
    }

    /// <summary>
    /// Builds a deck with a kerb on both long sides and two pillars. The centre is the middle of
    /// the deck, so its top is at centre.Y + size.Y / 2. A square deck counts as running along z.
    /// </summary>
    private static void Platform(SceneBuildContext ctx, Vector3 centre, Vector3 size)
    {
        Solid(ctx, "Platform", Mesh.Box(size.X, size.Y, size.Z), Path, centre);
        // Low kerbs along both long sides
        bool alongZ = size.Z >= size.X;
        for (int side = -1; side <= 1; side += 2)
        {
            // Half the kerb's 0.3 is taken off so that its outer face is flush with the deck's
            // edge, and half is added so that it stands on top. A deck 6 wide gets kerbs at x =
            // -2.85 and 2.85 from its centre.
            Vector3 offset = alongZ ? new Vector3(side * (size.X / 2f - 0.15f), size.Y / 2f + 0.15f, 0) : new Vector3(0, size.Y / 2f + 0.15f, side * (size.Z / 2f - 0.15f));
            Vector3 kerb = alongZ ? new Vector3(0.3f, 0.3f, size.Z) : new Vector3(size.X, 0.3f, 0.3f);
            Solid(ctx, "Kerb", Mesh.Box(kerb.X, kerb.Y, kerb.Z), Edge, centre + offset);
        }
        // Pillars down into the sea
        float depth = centre.Y + 4f;
        // Makes two passes, at -0.35 and 0.35 of the length; the limit of 0.36 leaves room for
        // float rounding.
        for (float t = -0.35f; t <= 0.36f; t += 0.7f)
        {
            Vector3 along = alongZ ? new Vector3(0, 0, size.Z * t) : new Vector3(size.X * t, 0, 0);
            // The pillar hangs from the deck's underside, and depth grows with centre.Y, so decks
            // of equal thickness have their pillar feet at one level. With thickness 1, a centre
            // at 0 gives 4 down from -0.5 and a centre at 1.5 gives 5.5 down from 1, both ending
            // at -4.5.
            ctx.Create("Pillar").At(centre + along - new Vector3(0, size.Y / 2f + depth / 2f, 0))
                .AddComponent<MeshRenderer>().Set(Mesh.Cylinder(0.45f, depth), Pillar);
        }
    }

    private static SceneObject Solid(SceneBuildContext ctx, string name, Mesh mesh, Material material, Vector3 position)
    {
        SceneObject o = ctx.Create(name).At(position);
        o.AddComponent<MeshRenderer>().Set(mesh, material);
        if (mesh.Shape == MeshShape.Wedge)
        {
            // The ramp's slope as a tilted box collider
            float length = MathF.Sqrt(mesh.Size.Y * mesh.Size.Y + mesh.Size.Z * mesh.Size.Z);
            // For the ramp, 1.5 high and 6 deep, the slope is about 6.18 long and 14 degrees
            // steep. The angle is negated below because a positive turn about x would lower the +z
            // end.
            float angle = MathF.Atan2(mesh.Size.Y, mesh.Size.Z) * 180f / MathF.PI;
            SceneObject slope = ctx.Create("RampSlope", o);
            slope.Transform.LocalEulerAngles = new Vector3(-angle, 0, 0);
            slope.AddComponent<BoxCollider>().Size = new Vector3(mesh.Size.X, 0.1f, length);
        }
        else
        {
            o.AddComponent<BoxCollider>().Size = mesh.Size;
        }
        return o;
    }

    private static void Boat(SceneBuildContext ctx, Vector3 at)
    {
        SceneObject boat = ctx.Create("Boat").At(at);
        boat.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        ctx.Create("Hull", boat).AddComponent<MeshRenderer>().Set(Mesh.BoatHull(4f, 1.6f, 9f),
            Material.Patterned(Rgba.Hex("#ffffff"), Rgba.Hex("#1e88e5"), Pattern.Stripes, 0.4f, 0.4f), castShadow: true);
        ctx.Create("Cabin", boat).At(new Vector3(0, 1.3f, -1.2f)).AddComponent<MeshRenderer>().Set(Mesh.Box(2.4f, 1.2f, 2.6f), Material.Solid(Rgba.Hex("#fdfdfd"), 0.5f));
        ctx.Create("Roof", boat).At(new Vector3(0, 1.98f, -1.2f)).AddComponent<MeshRenderer>().Set(Mesh.Box(2.7f, 0.16f, 2.9f), Material.Solid(Rgba.Hex("#ff5a5f"), 0.5f));
        ctx.Create("Mast", boat).At(new Vector3(0, 3.2f, 1f)).AddComponent<MeshRenderer>().Set(Mesh.Cylinder(0.08f, 4.4f), Trunk);
        ctx.Create("Flag", boat).At(new Vector3(0, 5f, 1.55f)).AddComponent<MeshRenderer>().Set(Mesh.Box(0.05f, 0.7f, 1f), Material.Solid(Rgba.Hex("#ffd23f"), 0.6f));
        // The keys give the whole rotation, so they repeat the yaw of 90 set above. The roll
        // swings from -2 to 2 degrees and back in 4 seconds, ending on its first pose so that the
        // loop has no jump.
        var rock = new AnimationClip("Rock", 4f, loop: true).Rotation("", (0f, new Vector3(0, 90, -2)), (2f, new Vector3(0, 90, 2)), (4f, new Vector3(0, 90, -2)));
        boat.AddComponent<Animator>().Clip = rock;
    }

    private static void Island(SceneBuildContext ctx, Vector3 at, float radius)
    {
        SceneObject isle = ctx.Create("Island").At(at);
        ctx.Create("Sand", isle).AddComponent<MeshRenderer>().Set(Mesh.Cylinder(radius, 1.2f), Sand);
        // A sphere flattened by a new Size and centred on the sand's top, so its upper half shows
        // as a mound 0.7 high.
        ctx.Create("Dune", isle).At(new Vector3(0, 0.6f, 0)).AddComponent<MeshRenderer>().Set(Mesh.Sphere(1f) with { Size = new Vector3(radius * 1.8f, 1.4f, radius * 1.8f) }, Sand);
        ctx.Create("Rock", isle).At(new Vector3(radius * 0.55f, 0.8f, -radius * 0.3f)).AddComponent<MeshRenderer>().Set(Mesh.Diamond(1.4f, 1.2f), Rock);
        for (int i = 0; i < 2; i++)
        {
            SceneObject palm = ctx.Create("Palm", isle).At(new Vector3(-radius * 0.25f + i * radius * 0.4f, 1.2f, radius * 0.15f * (i == 0 ? 1 : -1)));
            palm.Transform.LocalEulerAngles = new Vector3(8 + i * 6, i * 140, 10);
            // Half the trunk's length of 4 puts its foot at the palm's origin, so the palm leans
            // from the foot.
            ctx.Create("Trunk", palm).At(new Vector3(0, 2f, 0)).AddComponent<MeshRenderer>().Set(Mesh.Cylinder(0.18f, 4f), Trunk);
            for (int k = 0; k < 5; k++)
            {
                SceneObject frond = ctx.Create("Frond", palm).At(new Vector3(0, 4f, 0));
                // Five pivots at the trunk's top, 72 degrees apart to fill the circle; the tilt of
                // 20 makes the fronds droop outward.
                frond.Transform.LocalEulerAngles = new Vector3(20, k * 72, 0);
                ctx.Create("Leaf", frond).At(new Vector3(0, 0, 1.1f)).AddComponent<MeshRenderer>().Set(Mesh.Sphere(1f) with { Size = new Vector3(0.9f, 0.12f, 2.4f) }, Leaf);
            }
        }
    }

    private static void Buoy(SceneBuildContext ctx, Vector3 at)
    {
        SceneObject buoy = ctx.Create("Buoy").At(at);
        ctx.Create("Body", buoy).AddComponent<MeshRenderer>().Set(Mesh.Cylinder(0.45f, 1.3f), Danger);
        ctx.Create("Cap", buoy).At(new Vector3(0, 0.85f, 0)).AddComponent<MeshRenderer>().Set(Mesh.Cone(0.35f, 0.5f), Material.Glow(Rgba.Hex("#ffe066")));
        // The keys hold this buoy's own position, so a clip cannot be shared between buoys. It
        // rises 0.3 in 1.5 seconds and sinks back.
        var bob = new AnimationClip("Bob", 3f, loop: true).Position("", (0f, at), (1.5f, at + new Vector3(0, 0.3f, 0)), (3f, at));
        buoy.AddComponent<Animator>().Clip = bob;
    }
}
