/*
 * Turns the catalogue's figures, needles, rooms, pictures, sounds and documents into files.
 * Generate creates one Output, passes it to the Write methods and finishes it last; its figure and
 * needle loops run in parallel, so Output is called from several threads at once. FigureNode,
 * ShellNode and FigureParts turn a Figure into model nodes or render parts without changing its
 * meshes, so different loops can share the same figures. RenderFigures and Capture bypass Output
 * and write PNG files straight into a folder.
 */
using System.Diagnostics;
using Lintora.ContentGen.Art;
using Lintora.ContentGen.Docs;
using Lintora.ContentGen.Figures;
using Lintora.ContentGen.Gltf;
using Lintora.ContentGen.Render;
using Lintora.Game.Content;

namespace Lintora.ContentGen;

/// <summary>Makes every packaged resource and the server copy; the same bytes on every run.</summary>
public static class Generator
{
    /// <summary>
    /// The closing slash matters: WriteDocuments joins file names directly onto this.
    /// </summary>
    public const string ResourceDir = "/resource/file/lintora/";

    static readonly ParallelOptions Parallelism = new() { MaxDegreeOfParallelism = 4 };

    /// <summary>
    /// Each loop blocks until its items are done, and an exception in one surfaces here before
    /// Finish is reached. Items run in no fixed order, so output repeats only while each depends on
    /// nothing but its own figure or index.
    /// </summary>
    public static void Generate(string root, TextWriter? log = null)
    {
        var sw = Stopwatch.StartNew();
        var o = new Output(root);
        var figures = Catalogue.AllFigures.ToList();
        Parallel.ForEach(figures, Parallelism, f => WriteFigure(o, f));
        Parallel.ForEach(figures, Parallelism, f => WritePictures(o, f));
        Parallel.ForEach(Enumerable.Range(0, Needles.All.Count), Parallelism, i => WriteNeedle(o, i));
        WriteDocuments(o, figures);
        WriteArt(o);
        // Must follow every write; by now the parallel loops have returned, so no worker is still
        // adding files.
        o.Finish();
        log?.WriteLine($"content: {figures.Count} figures written under {o.Root} in {sw.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// FigureBuilder stored each mesh around zero and kept the removed centre as Position, so
    /// placing the leaf there puts the piece back where it was modelled.
    /// </summary>
    public static GlbNode FigureNode(Figure f) =>
        GlbNode.Group(f.Name, Figure.StartPosition, f.Pieces.Select(p => GlbNode.Leaf(p.Name, p.Position, p.Mesh, p.Color)).ToArray());

    public static GlbNode ShellNode(Figure f)
    {
        uint seed = FigureBuilder.StableHash(f.Name);
        // Filtering before numbering makes i count felted pieces alone: a seed of 100 gives them
        // 100, 101, 102. RenderFigures repeats this numbering, so change both together or its
        // pictures will show different shells from the packaged ones.
        return GlbNode.Group(f.ShellName, Figure.StartPosition,
            f.Pieces.Where(p => p.Felted).Select((p, i) => GlbNode.Leaf(p.ShellName, p.Position, Shells.Make(p, seed + (uint)i), p.Color) with { Material = "FeltShell" }).ToArray());
    }

    /// <summary>
    /// StartPosition is left out, so pictures are laid out around the figure's own origin. The
    /// meshes are shared, not copied; clone one before altering it.
    /// </summary>
    public static IReadOnlyList<SoftRenderer.Part> FigureParts(Figure f) => f.Pieces.Select(p => new SoftRenderer.Part(p.Mesh, p.Position)).ToList();

    /// <summary>Renders every figure (finished, unfinished, shell) into a folder for people to look at.</summary>
    public static void RenderFigures(string outDir, TextWriter? log = null)
    {
        Directory.CreateDirectory(outDir);
        var figures = Catalogue.AllFigures.ToList();
        Parallel.ForEach(figures, Parallelism, f =>
        {
            File.WriteAllBytes(Path.Combine(outDir, f.Name + ".png"), SoftRenderer.RenderPng(FigureParts(f), 384, -18, 10, SoftRenderer.Look.Light));
            File.WriteAllBytes(Path.Combine(outDir, f.Name + "_front.png"), SoftRenderer.RenderPng(FigureParts(f), 256, 0, 0, SoftRenderer.Look.Light));
            uint seed = FigureBuilder.StableHash(f.Name);
            var shells = f.Pieces.Where(p => p.Felted).Select((p, i) => new SoftRenderer.Part(Shells.Make(p, seed + (uint)i), p.Position)).ToList();
            File.WriteAllBytes(Path.Combine(outDir, f.Name + "_shell.png"), SoftRenderer.RenderPng(shells, 256, -18, 10, SoftRenderer.Look.Light));
        });
        for (int i = 0; i < Catalogue.Rooms.Count; i++)
        {
            // Each room with its finished figures standing in the cells, as the hall shows a completed room.
            var parts = new List<SoftRenderer.Part>();
            // Flattens a node tree into parts with absolute positions. Offsets are multiplied by
            // the scale gathered from the ancestors: below a node at (0, 1, 0) with scale 0.5, a
            // child at (0, 2, 0) lands at (0, 2, 0). Only Scale.X is handed down, so a node with
            // children needs a uniform scale.
            void Add(GlbNode n, System.Numerics.Vector3 at, float scale)
            {
                var here = at + n.Position * scale;
                // Transform works in place, so a clone is scaled; otherwise a mesh used again
                // later would be scaled twice.
                if (n.Mesh != null) parts.Add(new SoftRenderer.Part(n.Mesh.Clone().Transform(System.Numerics.Matrix4x4.CreateScale(n.Scale * scale)), here));
                foreach (var c in n.Children) Add(c, here, scale * n.Scale.X);
            }
            Add(Rooms.Room(i, Catalogue.Rooms[i]), System.Numerics.Vector3.Zero, 1);
            var room = Catalogue.Rooms[i];
            // Figure k stands in cell k, so a room may not hold more figures than there are cells.
            for (int k = 0; k < room.Figures.Count; k++) Add(Rooms.Lattice(room.Figures[k]), Rooms.Cells[k], 1);
            File.WriteAllBytes(Path.Combine(outDir, $"room_{i}.png"), SoftRenderer.RenderPng(parts, 512, 0, 0, SoftRenderer.Look.Light, 0.03f));
        }
        log?.WriteLine($"figures: {figures.Count} rendered into {Path.GetFullPath(outDir)}");
    }

    /// <summary>The gallery's capture tool: every piece of a figure (or of all figures) rendered alone, 1024 x 1024,
    /// into a folder named after the figure; any pixel that is not fully transparent black becomes opaque.</summary>
    public static void Capture(string? figure, string outDir, TextWriter? log = null)
    {
        // A null name selects all figures. Any other must match exactly, case included, and one
        // that fits nothing throws before a folder is made.
        var figures = Catalogue.AllFigures.Where(f => figure == null || f.Name == figure).ToList();
        if (figures.Count == 0) throw new ArgumentException($"no figure named {figure}");
        foreach (var f in figures)
        {
            string dir = Path.Combine(outDir, f.Name);
            Directory.CreateDirectory(dir);
            Parallel.ForEach(f.Pieces, Parallelism, p =>
            {
                var rgba = SoftRenderer.RenderRgba([new SoftRenderer.Part(p.Mesh, System.Numerics.Vector3.Zero)], 1024, -18, 10, SoftRenderer.Look.Light);
                // i visits the alpha bytes, each preceded by its pixel's three colour bytes. Both
                // (12, 0, 0, 0) and (0, 0, 0, 90) get alpha 255, while (0, 0, 0, 0) stays clear.
                for (int i = 3; i < rgba.Length; i += 4)
                    if (rgba[i] != 0 || rgba[i - 1] != 0 || rgba[i - 2] != 0 || rgba[i - 3] != 0) rgba[i] = 255;
                File.WriteAllBytes(Path.Combine(dir, p.Name + ".png"), SoftRenderer.EncodePng(rgba, 1024, 1024));
            });
            log?.WriteLine($"capture: {f.Pieces.Count} pieces of {f.Name} written into {Path.GetFullPath(dir)}");
        }
    }

    /// <summary>
    /// All three paths come from the figure's name, so names must be unique or parallel calls would
    /// write to the same path.
    /// </summary>
    static void WriteFigure(Output o, Figure f)
    {
        o.Asset($"Prefabs/{f.Name}.glb", GlbWriter.Write(FigureNode(f)));
        o.Asset($"Prefabs/{f.ShellName}.glb", GlbWriter.Write(ShellNode(f)));
        o.Asset($"PrickInfo/{f.Name}.txt", Documents.PoseFile(f));
    }

    /// <summary>The pictures made from a figure: thumbnails (light finished, dark unfinished), hall icon and lattice template.</summary>
    static void WritePictures(Output o, Figure f)
    {
        // One list serves the three renders. The two thumbnails share size and view and differ
        // only in look.
        var parts = FigureParts(f);
        o.ServerFile($"/resource/lintora/zuopinji/{f.Name}_F1.png", SoftRenderer.RenderPng(parts, 512, -18, 10, SoftRenderer.Look.Light));
        o.ServerFile($"/resource/lintora/zuopinji/{f.Name}_F2.png", SoftRenderer.RenderPng(parts, 512, -18, 10, SoftRenderer.Look.Dark));
        o.Asset($"HallIcon/{f.Name}_ICON.png", SoftRenderer.RenderPng(parts, 256, -18, 10, SoftRenderer.Look.Light));
        o.Asset($"LatticePrefabs/{f.Name}.glb", GlbWriter.Write(Rooms.Lattice(f)));
    }

    /// <summary>
    /// The needle's name ties together its model, picture and stroke across three folders.
    /// </summary>
    static void WriteNeedle(Output o, int i)
    {
        var n = Needles.All[i];
        o.Asset($"PokingNeddle/{n.Name}.glb", GlbWriter.Write(GlbNode.Group(n.Name, System.Numerics.Vector3.Zero, GlbNode.Leaf("needle", System.Numerics.Vector3.Zero, NeedleArt.Tool(n, i), n.Handle))));
        o.Asset($"PokingNeddle_image/{n.Name}.png", NeedleArt.Picture(n, i));
        o.Asset($"PokingNeddle_Image_Stroke/{n.Name}.png", NeedleArt.Stroke(n, i));
    }

    static void WriteArt(Output o)
    {
        for (int i = 0; i < Catalogue.Rooms.Count; i++)
        {
            o.Asset($"RoomHall/RoomHall_{i}.glb", GlbWriter.Write(Rooms.Room(i, Catalogue.Rooms[i])));
            // Backgrounds count from 1 but room models from 0: room 0 gives RoomHall_0.glb and
            // room1BG.png.
            o.Asset($"HallIcon/room{i + 1}BG.png", Rooms.RowBackground(Catalogue.Rooms[i], i));
        }
        var slices = new System.Text.StringBuilder("{\n");
        var ui = UiArt.All().ToList();
        for (int i = 0; i < ui.Count; i++)
        {
            var p = ui[i];
            o.Asset(p.Path + ".png", Paint.Png(p.W, p.H, p.Draw));
            // Paths go in unescaped, so they must contain no quotes or backslashes. The last entry
            // gets no comma, which is why the pictures are first gathered into a list with a known
            // count.
            slices.Append($"  \"{p.Path}\": {{ \"width\": {p.W}, \"height\": {p.H}, \"border\": {p.Border} }}").Append(i + 1 < ui.Count ? ",\n" : "\n");
        }
        o.Asset("UI/slices.json", System.Text.Encoding.UTF8.GetBytes(slices.Append("}\n").ToString()));
        foreach (var p in Skeletons.Pictures()) o.Asset(p.Path + ".png", Paint.Png(p.W, p.H, p.Draw));
        foreach (var s in Skeletons.All()) o.Asset(s.Path + ".json", Skeletons.Json(s));
        foreach (var (path, wav) in Audio.Synth.All()) o.Asset(path + ".wav", wav);
        foreach (var (url, html) in PolicyPages.All()) o.ServerFile(url, html);
    }

    /// <summary>
    /// Each document is built once and handed to both the package and the server, so the two copies
    /// match. Their names differ, as with pn_Models.json and PN_models_cn.json, and must be changed
    /// separately.
    /// </summary>
    static void WriteDocuments(Output o, List<Figure> figures)
    {
        var models = Documents.ModelCatalogue(figures);
        o.Asset("Configs/models_cn.json", models);
        o.ServerFile(ResourceDir + "models_cn_v3.1.json", models);
        var rooms = Documents.RoomList(Catalogue.Rooms);
        o.Asset("Configs/RoomHallData.json", rooms);
        o.ServerFile(ResourceDir + "rooms_cn.json", rooms);
        var config = Documents.Config();
        o.Asset("Configs/Config.json", config);
        o.ServerFile(ResourceDir + "config_cn.json", config);
        var needles = Documents.NeedleCatalogue();
        o.Asset("Configs/pn_Models.json", needles);
        o.ServerFile(ResourceDir + "PN_models_cn.json", needles);
        var language = Documents.LanguageFile(Texts.All());
        o.Asset("MultiLanguage.txt", language);
        o.ServerFile(ResourceDir + "language/language.txt", language);
    }
}
