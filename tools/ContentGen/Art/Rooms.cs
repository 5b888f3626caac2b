/*
 * Builds the hall's cabinets as node trees, the figures scaled to stand in them, and the banner
 * for each row of the room list. Cells ties the first two together: Room puts an empty node at
 * each centre, and Lattice shrinks or grows a figure to CellSize around its own origin, so it fits
 * when hung on such a node. RowBackground stands apart and shares only the room's tint.
 */
using System.Numerics;
using Lintora.ContentGen.Figures;
using Lintora.ContentGen.Geometry;
using Lintora.ContentGen.Gltf;
using SkiaSharp;
using static Lintora.ContentGen.Figures.Shapes;

namespace Lintora.ContentGen.Art;

/// <summary>The 3D rooms of the hall: a shelf cabinet with one empty cell node per figure, and the row pictures of the room list.</summary>
public static class Rooms
{
    /// <summary>Cell centres: two on top, one in the middle, two below; a figure of about 3 units fits each.</summary>
    public static readonly Vector3[] Cells = [V(-2.7f, 3.6f, 0), V(2.7f, 3.6f, 0), V(0, 0, 0), V(-2.7f, -3.6f, 0), V(2.7f, -3.6f, 0)];

    /// <summary>
    /// The length given to a figure's larger side. Rows of cells lie 3.6 apart, so figures in
    /// neighbouring rows keep a gap of at least 0.6 in height.
    /// </summary>
    public const float CellSize = 3.0f;

    public static GlbNode Room(int index, Catalogue.Room room)
    {
        var tint = room.Tint;
        var deep = new Vector4(tint.X * 0.85f, tint.Y * 0.85f, tint.Z * 0.85f, 1);
        var shell = new MeshData();
        // Depth grows away from the viewer: figures stand at z 0, the white discs at 1.6 and this
        // back panel at 1.9.
        shell.Append(Box(V(0, 0, 1.9f), V(5.6f, 6.4f, 0.25f), tint, 0.2f));
        shell.Append(Box(V(0, 6.6f, 1.0f), V(5.9f, 0.35f, 1.2f), deep, 0.3f));
        shell.Append(Box(V(0, -6.6f, 1.0f), V(5.9f, 0.35f, 1.2f), deep, 0.3f));
        shell.Append(Box(V(-5.75f, 0, 1.0f), V(0.35f, 6.8f, 1.2f), deep, 0.3f));
        shell.Append(Box(V(5.75f, 0, 1.0f), V(0.35f, 6.8f, 1.2f), deep, 0.3f));
        var shelves = new MeshData();
        foreach (var c in Cells)
        {
            shelves.Append(Box(c + V(0, -1.75f, 0.6f), V(1.7f, 0.12f, 1.1f), Cream, 0.3f));
            shelves.Append(Ell(c + V(0, 0.1f, 1.6f), V(1.65f, 1.65f, 0.08f), White, 32, 8));
        }
        var deco = new MeshData();
        for (int i = 0; i < 7; i++) deco.Append(Ball(V(-4.8f + i * 1.6f, 7.1f, -0.1f), 0.22f, i % 2 == 0 ? White : Pink, 12, 8));
        // These nodes carry no mesh, only a place. Their numbers follow the order of Cells, so
        // reordering that array moves what hangs on Cell_0.
        var cells = Cells.Select((c, i) => new GlbNode($"Cell_{i}", c, null, Vector4.One, [])).ToArray();
        return GlbNode.Group($"RoomHall_{index}", Vector3.Zero,
            GlbNode.Leaf("Cabinet", Vector3.Zero, shell, tint),
            GlbNode.Leaf("Shelves", Vector3.Zero, shelves, Cream),
            GlbNode.Leaf("Garland", Vector3.Zero, deco, White),
            GlbNode.Group("Lattice", Vector3.Zero, cells));
    }

    /// <summary>A finished figure scaled to stand in a room's cell, centred on the cell.</summary>
    public static GlbNode Lattice(Figure f)
    {
        var node = Generator.FigureNode(f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in f.Pieces)
        {
            var (a, b) = p.Mesh.Bounds();
            // Bounds are in the piece's own space, so its position is added before pieces are
            // compared.
            min = Vector3.Min(min, a + p.Position);
            max = Vector3.Max(max, b + p.Position);
        }
        // Depth is left out of the fit. A figure 2 wide and 4 high gets 3 / 4 = 0.75 and ends up
        // 1.5 by 3.
        float k = CellSize / MathF.Max(max.X - min.X, max.Y - min.Y);
        var center = (min + max) / 2;
        // Both the offset from the centre and the piece itself are scaled by k; scaling only one
        // would pull the pieces apart or push them into each other.
        var pieces = f.Pieces.Select(p => GlbNode.Leaf(p.Name, (p.Position - center) * k, p.Mesh, p.Color) with { Scale = new Vector3(k) }).ToArray();
        return GlbNode.Group(f.Name, Vector3.Zero, pieces);
    }

    /// <summary>The room list row picture "HallIcon/room{n}BG": a soft banner in the room's colour.</summary>
    public static byte[] RowBackground(Catalogue.Room room, int index) => Paint.Png(1000, 460, c =>
    {
        var t = room.Tint;
        var face = new SKColor((byte)(t.X * 255), (byte)(t.Y * 255), (byte)(t.Z * 255));
        // Goes two thirds of the way to white: a channel of 100 becomes 255 - 155 / 3 = 204.
        var light = new SKColor((byte)(255 - (255 - face.Red) / 3), (byte)(255 - (255 - face.Green) / 3), (byte)(255 - (255 - face.Blue) / 3));
        Paint.Soft(c, new SKRect(10, 10, 990, 440), 60, light, face);
        using var dots = Paint.Fill(new SKColor(255, 255, 255, 110));
        // Integer division numbers the rows, and odd ones shift by half a step: y 60 starts at x
        // 60, y 130 at x 95.
        for (int y = 60; y < 420; y += 70)
            for (int x = 60 + (y / 70) % 2 * 35; x < 960; x += 70) c.DrawCircle(x, y, 9, dots);
        for (int i = 0; i <= index; i++) Paint.SoftStar(c, 900 - i * 60, 70, 24, Paint.Gold);
    });
}
