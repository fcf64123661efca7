/*
 * Builds decorative landmarks out of a few simple looks. Build creates one object at Position and
 * hangs child objects from it through Part, taking each shape's offsets and sizes at natural scale
 * and multiplying them by Scale in the call. It sets no scale on the parent transform, so a part
 * written without that multiplication would keep its natural size. When Solid is set, one box from
 * SolidSize stands in for the whole shape in collisions, however many parts are drawn.
 */
using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>"scenery": rocks, palms, buoys, lighthouses and islands that frame the course.</summary>
/// <remarks>
/// Position is the point the scenery stands on (the middle of its base); Scale multiplies its natural size
/// (a palm is about 5 high, a lighthouse 12). Scenery is not solid unless "solid" is true.
/// </remarks>
public sealed record SceneryPiece : Piece
{
    public required SceneryShape Shape { get; init; }

    public required Vector3 Position { get; init; }

    public Vector3 Rotation { get; init; }

    /// <summary>
    /// Works per axis in the piece's own frame: (1, 2, 1) doubles heights and the vertical gaps
    /// between parts but leaves widths alone.
    /// </summary>
    public Vector3 Scale { get; init; } = Vector3.One;

    /// <summary>
    /// Tints the main part: stone, trunk, float, tower, sand or the plain shape. Null falls back to
    /// a colour fixed in Build, or to the theme's edge colour for Box, Sphere and Cylinder.
    /// </summary>
    public Rgba? Color { get; init; }

    /// <summary>
    /// Used for palm leaves, the stripes of buoy and lighthouse, and the island's grass; the other
    /// shapes ignore it.
    /// </summary>
    public Rgba? Color2 { get; init; }

    public bool Solid { get; init; }

    /// <summary>
    /// Scale feeds part sizes, offsets and the collision box, so each component must be above zero;
    /// Build does not test it again.
    /// </summary>
    public override void Check(PieceCheck check)
    {
        check.Finite("position", Position);
        check.Positive("scale", Scale);
    }

    public override void Build(PieceContext context)
    {
        var obj = context.Create(this, Position, Rotation);
        Vector3 s = Scale;
        // There is no default case, so a new SceneryShape member draws nothing until it gets a
        // case here.
        switch (Shape)
        {
            case SceneryShape.Rock:
                Part(context, obj, "Stone", new Vector3(0, 0.7f, 0) * s, new Vector3(2.4f, 1.6f, 2f) * s, PieceLooks.Sphere, Color ?? new Rgba(128, 124, 118));
                Part(context, obj, "Stone 2", new Vector3(0.9f, 0.4f, 0.6f) * s, new Vector3(1.2f, 0.9f, 1.1f) * s, PieceLooks.Sphere, (Color ?? new Rgba(128, 124, 118)).Scaled(0.85f));
                break;
            case SceneryShape.Palm:
                // Segments are 1.25 high but only 1.15 apart, so neighbours overlap by about 0.1
                // and the bends show no gaps. Sideways offsets grow as 0, 0.12, 0.48 and 1.08
                // while the width narrows from 0.38 to 0.26.
                for (int i = 0; i < 4; i++)
                {
                    // The trunk leans a little more with every segment
                    var seg = Part(context, obj, $"Trunk {i}", new Vector3(0.12f * i * i, 0.6f + 1.15f * i, 0) * s, new Vector3(0.38f - 0.04f * i, 1.25f, 0.38f - 0.04f * i) * s,
                        PieceLooks.Cylinder, Color ?? new Rgba(139, 99, 62));
                    seg.Transform.Rotate(new Vector3(0, 0, -6f * i));
                }
                // Sits near the tip of the leaning trunk; changing the trunk's offsets means
                // moving this point too.
                var crown = new Vector3(1.1f, 4.9f, 0) * s;
                for (int i = 0; i < 6; i++)
                {
                    var leaf = Part(context, obj, $"Leaf {i}", crown, new Vector3(0.9f, 0.14f, 3.2f) * s, PieceLooks.Sphere, Color2 ?? new Rgba(46, 160, 67));
                    // Six leaves 60 degrees apart close the circle, and the 18 degree pitch makes
                    // them droop. The rotation must be set before the next line, which reads it
                    // back to turn the offset.
                    leaf.Transform.LocalEulerAngles = new Vector3(18f, i * 60f, 0f);
                    // Replaces the position given to Part. A leaf is 3.2 long and its centre lies
                    // 1.3 out along its own forward axis, so its inner end passes the crown by 0.3
                    // and the leaves meet there.
                    leaf.Transform.LocalPosition = crown + Vector3.Transform(new Vector3(0, -0.3f, 1.3f) * s, leaf.Transform.LocalRotation);
                }
                Part(context, obj, "Coconuts", crown + new Vector3(0, -0.35f, 0) * s, new Vector3(0.6f) * s, PieceLooks.Sphere, new Rgba(92, 64, 40));
                break;
            case SceneryShape.Buoy:
                Part(context, obj, "Float", new Vector3(0, 0.5f, 0) * s, new Vector3(1.2f, 1f, 1.2f) * s, PieceLooks.Sphere, Color ?? new Rgba(235, 64, 52), SurfacePattern.Stripes, Color2 ?? new Rgba(250, 250, 250));
                Part(context, obj, "Mast", new Vector3(0, 1.4f, 0) * s, new Vector3(0.12f, 1.2f, 0.12f) * s, PieceLooks.Cylinder, new Rgba(60, 60, 60));
                Part(context, obj, "Lamp", new Vector3(0, 2.1f, 0) * s, new Vector3(0.3f) * s, PieceLooks.Sphere, new Rgba(255, 214, 90));
                break;
            case SceneryShape.Lighthouse:
                // The parts stack by centre and height: base 0 to 1, tower 1 to 10, gallery up to
                // 10.25, light up to 11.55. A change to one height shifts the centres of those
                // above it.
                Part(context, obj, "Base", new Vector3(0, 0.5f, 0) * s, new Vector3(3.4f, 1f, 3.4f) * s, PieceLooks.Cylinder, new Rgba(120, 116, 110));
                Part(context, obj, "Tower", new Vector3(0, 5.5f, 0) * s, new Vector3(2.2f, 9f, 2.2f) * s, PieceLooks.Cylinder, Color ?? new Rgba(245, 245, 240), SurfacePattern.Stripes, Color2 ?? new Rgba(215, 40, 40));
                Part(context, obj, "Gallery", new Vector3(0, 10.1f, 0) * s, new Vector3(2.9f, 0.3f, 2.9f) * s, PieceLooks.Cylinder, new Rgba(40, 40, 44));
                Part(context, obj, "Light", new Vector3(0, 10.9f, 0) * s, new Vector3(1.5f, 1.3f, 1.5f) * s, PieceLooks.Cylinder, new Rgba(255, 236, 140));
                Part(context, obj, "Roof", new Vector3(0, 11.9f, 0) * s, new Vector3(1.9f, 0.9f, 1.9f) * s, PieceLooks.Sphere, new Rgba(200, 36, 36));
                break;
            case SceneryShape.Island:
                // Centred on Position, so half of the 1.6 height lies below it and the sand rises
                // 0.8, the height SolidSize uses.
                Part(context, obj, "Sand", new Vector3(0, 0, 0), new Vector3(10f, 1.6f, 10f) * s, PieceLooks.Sphere, Color ?? new Rgba(238, 214, 160));
                // The grass's lower half lies inside the sand, so only its upper half is drawn
                Part(context, obj, "Grass", new Vector3(0, 0.45f, 0) * s, new Vector3(6.5f, 1f, 6.5f) * s, PieceLooks.Dome, Color2 ?? new Rgba(98, 178, 84));
                break;
            case SceneryShape.Box:
                Part(context, obj, "Box", new Vector3(0, 0.5f, 0) * s, s, PieceLooks.Box, Color ?? context.Theme.Edge);
                break;
            case SceneryShape.Sphere:
                Part(context, obj, "Sphere", new Vector3(0, 0.5f, 0) * s, s, PieceLooks.Sphere, Color ?? context.Theme.Edge);
                break;
            case SceneryShape.Cylinder:
                Part(context, obj, "Cylinder", new Vector3(0, 0.5f, 0) * s, s, PieceLooks.Cylinder, Color ?? context.Theme.Edge);
                break;
        }
        // The box is raised by half its height so that its bottom rests at Position. A Box scaled
        // (2, 3, 2) is drawn centred at 1.5 and collides there too.
        if (Solid) PieceBodies.SolidBox(obj, SolidSize(), new Vector3(0, SolidSize().Y * 0.5f, 0));
    }

    /// <summary>
    /// Hand-set extents that must be kept in step with the parts in Build. Shapes without their own
    /// row, Buoy among them, get a box of exactly Scale.
    /// </summary>
    private Vector3 SolidSize() => Shape switch
    {
        SceneryShape.Palm => new Vector3(0.5f, 5f, 0.5f) * Scale,
        SceneryShape.Lighthouse => new Vector3(2.4f, 12f, 2.4f) * Scale,
        SceneryShape.Rock => new Vector3(2.2f, 1.5f, 1.8f) * Scale,
        SceneryShape.Island => new Vector3(8f, 0.8f, 8f) * Scale,
        _ => Scale,
    };

    /// <summary>
    /// Matches the PieceLooks methods, so a case can pass one by name; Part ignores the renderer it
    /// returns.
    /// </summary>
    private delegate MeshRenderer LookMaker(SceneObject obj, Vector3 size, Rgba color, SurfacePattern pattern, Rgba second);

    /// <summary>
    /// Adds one child under the piece, so it follows the piece's position and rotation. Callers
    /// scale the offset and size beforehand, and the returned object lets the palm turn its parts
    /// afterwards. Without a second colour, a darker 0.8 shade of the first is passed.
    /// </summary>
    private static SceneObject Part(PieceContext context, SceneObject parent, string name, Vector3 localPosition, Vector3 size,
        LookMaker look, Rgba color, SurfacePattern pattern = SurfacePattern.Plain, Rgba? second = null)
    {
        var part = context.Runtime.CreateObject(name, parent);
        part.Transform.LocalPosition = localPosition;
        look(part, size, color, pattern, second ?? color.Scaled(0.8f));
        return part;
    }
}
