using System.Numerics;
using Rollaway.Engine.Media;

namespace Rollaway.Game.Art;

/// <summary>
/// The game's own mesh shapes, built once when first used and drawn by the window like the built-in ones: the boat's
/// hull and the cut diamond. Each fills the unit box -0.5..0.5 that a mesh's size scales.
/// </summary>
public static class GameMeshes
{
    private const float H = 0.5f;

    /// <summary>A simple boat hull: flat deck at the top, pointed bow at +z, square stern at -z.</summary>
    public static MeshData BoatHullData { get; } = BuildBoatHull();

    /// <summary>A cut gem: a crown above a pointed pavilion, upright.</summary>
    public static MeshData DiamondData { get; } = BuildDiamond();

    /// <summary>A boat hull of the given full extents, bow toward +z.</summary>
    public static Mesh BoatHull(Vector3 size) => Mesh.Custom(BoatHullData, size);

    /// <summary>A boat hull, bow toward +z.</summary>
    public static Mesh BoatHull(float width, float height, float length) => BoatHull(new Vector3(width, height, length));

    /// <summary>A gem of the given full extents.</summary>
    public static Mesh Diamond(Vector3 size) => Mesh.Custom(DiamondData, size);

    /// <summary>A gem of the given width and height.</summary>
    public static Mesh Diamond(float width, float height) => Diamond(new Vector3(width, height, width));

    private static MeshData BuildBoatHull()
    {
        var b = new MeshData("boat hull");
        // Stations from the stern (z = -0.5) to the bow point (z = 0.5): deck half-width, waterline half-width, keel half-width
        float[] zs = { -H, -0.25f, 0f, 0.2f, 0.36f, H };
        float[] deck = { 0.42f, 0.5f, 0.5f, 0.44f, 0.3f, 0f };
        float[] mid = { 0.36f, 0.44f, 0.44f, 0.36f, 0.22f, 0f };
        float[] keel = { 0.16f, 0.2f, 0.18f, 0.12f, 0.05f, 0f };
        float[] keelY = { -0.3f, -H, -H, -0.44f, -0.3f, 0.1f };
        const float deckY = H, midY = 0.05f;
        for (int i = 0; i < zs.Length - 1; i++)
        {
            Vector3 inside = new(0, 0, (zs[i] + zs[i + 1]) / 2f);
            for (int side = -1; side <= 1; side += 2)
            {
                Vector3 d0 = new(side * deck[i], deckY, zs[i]), d1 = new(side * deck[i + 1], deckY, zs[i + 1]);
                Vector3 m0 = new(side * mid[i], midY, zs[i]), m1 = new(side * mid[i + 1], midY, zs[i + 1]);
                Vector3 k0 = new(side * keel[i], keelY[i], zs[i]), k1 = new(side * keel[i + 1], keelY[i + 1], zs[i + 1]);
                b.AddFlatQuad(d0, d1, m1, m0, inside);
                b.AddFlatQuad(m0, m1, k1, k0, inside);
            }
            Vector3 kl0 = new(-keel[i], keelY[i], zs[i]), kr0 = new(keel[i], keelY[i], zs[i]);
            Vector3 kl1 = new(-keel[i + 1], keelY[i + 1], zs[i + 1]), kr1 = new(keel[i + 1], keelY[i + 1], zs[i + 1]);
            b.AddFlatQuad(kl0, kr0, kr1, kl1, inside + new Vector3(0, 1, 0));
            Vector3 dl0 = new(-deck[i], deckY, zs[i]), dr0 = new(deck[i], deckY, zs[i]);
            Vector3 dl1 = new(-deck[i + 1], deckY, zs[i + 1]), dr1 = new(deck[i + 1], deckY, zs[i + 1]);
            b.AddFlatQuad(dl0, dr0, dr1, dl1, inside - new Vector3(0, 1, 0));
        }
        // The square stern
        Vector3 behind = new(0, 0, 0);
        Vector3 sdL = new(-deck[0], deckY, -H), sdR = new(deck[0], deckY, -H);
        Vector3 smL = new(-mid[0], midY, -H), smR = new(mid[0], midY, -H);
        Vector3 skL = new(-keel[0], keelY[0], -H), skR = new(keel[0], keelY[0], -H);
        b.AddFlatQuad(sdL, sdR, smR, smL, behind);
        b.AddFlatQuad(smL, smR, skR, skL, behind);
        return b;
    }

    private static MeshData BuildDiamond()
    {
        var b = new MeshData("diamond");
        const int sides = 8;
        const float tableY = H, tableR = 0.28f, girdleY = 0.12f, girdleR = H, tipY = -H;
        Vector3 inside = new(0, 0.05f, 0);
        // The flat table on top: one fan of its corners
        int table = b.VertexCount;
        for (int s = 0; s < sides; s++)
        {
            float a = s / (float)sides * MathF.Tau;
            b.AddVertex(new Vector3(MathF.Cos(a) * tableR, tableY, MathF.Sin(a) * tableR), Vector3.UnitY);
        }
        for (int s = 1; s + 1 < sides; s++) b.AddTriangle(table, table + s, table + s + 1);
        for (int s = 0; s < sides; s++)
        {
            float a0 = s / (float)sides * MathF.Tau, a1 = (s + 1) / (float)sides * MathF.Tau;
            float am = (a0 + a1) / 2f;
            Vector3 t0 = new(MathF.Cos(a0) * tableR, tableY, MathF.Sin(a0) * tableR);
            Vector3 t1 = new(MathF.Cos(a1) * tableR, tableY, MathF.Sin(a1) * tableR);
            Vector3 g0 = new(MathF.Cos(a0) * girdleR, girdleY, MathF.Sin(a0) * girdleR);
            Vector3 g1 = new(MathF.Cos(a1) * girdleR, girdleY, MathF.Sin(a1) * girdleR);
            Vector3 gm = new(MathF.Cos(am) * girdleR * 1.02f, girdleY, MathF.Sin(am) * girdleR * 1.02f);
            b.AddFlatTriangle(t0, g0, gm, inside);
            b.AddFlatTriangle(t0, gm, t1, inside);
            b.AddFlatTriangle(t1, gm, g1, inside);
            b.AddFlatTriangle(g0, gm, new Vector3(0, tipY, 0), inside);
            b.AddFlatTriangle(gm, g1, new Vector3(0, tipY, 0), inside);
        }
        return b;
    }
}
