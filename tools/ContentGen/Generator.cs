using System.Diagnostics;
using Lintora.ContentGen.Docs;
using Lintora.ContentGen.Figures;
using Lintora.ContentGen.Gltf;

namespace Lintora.ContentGen;

/// <summary>Makes every packaged resource and the server copy; the same bytes on every run.</summary>
public static class Generator
{
    public const string ResourceDir = "/resource/file/lintora/";

    static readonly ParallelOptions Parallelism = new() { MaxDegreeOfParallelism = 4 };

    public static void Generate(string root, TextWriter? log = null)
    {
        var sw = Stopwatch.StartNew();
        var o = new Output(root);
        var figures = Catalogue.AllFigures.ToList();
        Parallel.ForEach(figures, Parallelism, f => WriteFigure(o, f));
        WriteDocuments(o, figures);
        log?.WriteLine($"content: {figures.Count} figures written under {o.Root} in {sw.ElapsedMilliseconds} ms");
    }

    public static GlbNode FigureNode(Figure f) =>
        GlbNode.Group(f.Name, Figure.StartPosition, f.Pieces.Select(p => GlbNode.Leaf(p.Name, p.Position, p.Mesh, p.Color)).ToArray());

    public static GlbNode ShellNode(Figure f)
    {
        uint seed = FigureBuilder.StableHash(f.Name);
        return GlbNode.Group(f.ShellName, Figure.StartPosition,
            f.Pieces.Where(p => p.Felted).Select((p, i) => GlbNode.Leaf(p.ShellName, p.Position, Shells.Make(p, seed + (uint)i), p.Color)).ToArray());
    }

    static void WriteFigure(Output o, Figure f)
    {
        o.Asset($"Prefabs/{f.Name}.glb", GlbWriter.Write(FigureNode(f)));
        o.Asset($"Prefabs/{f.ShellName}.glb", GlbWriter.Write(ShellNode(f)));
        o.Asset($"PrickInfo/{f.Name}.txt", Documents.PoseFile(f));
    }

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
