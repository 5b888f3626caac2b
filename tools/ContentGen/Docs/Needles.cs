/*
 * Holds the fixed catalogue of twelve needles, each with its way of being obtained, its bonuses,
 * its name in two languages and two colours. All is filled once, when the class is initialised,
 * and the text table reads it to make one name row per needle, so Name doubles as part of a text
 * key.
 */
using System.Numerics;
using Lintora.ContentGen.Figures;

namespace Lintora.ContentGen.Docs;

/// <summary>The needle catalogue: a free starter, gold, video and progress needles with rising bonuses, and one not yet offered.</summary>
public static class Needles
{
    /// <summary>
    /// Type tells which cost counts: in this catalogue Gold is non-zero just for GoldKind and
    /// UnlockProgress just for Progress, while the other kinds leave both at 0.
    /// </summary>
    public sealed record Needle(string Name, int Type, int Gold, int UnlockProgress, float Speed, float Range, string NameCn, string NameEn, Vector4 Handle, Vector4 Accent);

    public const int Normal = 0, Free = 1, GoldKind = 2, Rewarded = 3, Progress = 4;

    /// <summary>
    /// Names must stay unique, since each one becomes the text key ID_MODEL_NAME_ plus Name.
    /// </summary>
    public static IReadOnlyList<Needle> All { get; } =
    [
        new("chuozhen0", Free, 0, 0, 0f, 0f, "木柄戳针", "Wooden Needle", Shapes.Rgb(214, 170, 120), Shapes.Cream),
        new("chuozhen1", GoldKind, 200, 0, 0.05f, 0.05f, "樱花戳针", "Sakura Needle", Shapes.Pink, Shapes.White),
        new("chuozhen2", Progress, 0, 2, 0.1f, 0.05f, "薄荷戳针", "Mint Needle", Shapes.Mint, Shapes.White),
        new("chuozhen3", Rewarded, 0, 0, 0.1f, 0f, "柠檬戳针", "Lemon Needle", Shapes.Lemon, Shapes.Orange),
        new("chuozhen4", GoldKind, 500, 0, 0.1f, 0.1f, "天空戳针", "Sky Needle", Shapes.Sky, Shapes.White),
        new("chuozhen5", Progress, 0, 3, 0.15f, 0.1f, "薰衣草戳针", "Lavender Needle", Shapes.Lavender, Shapes.Lemon),
        new("chuozhen6", Rewarded, 0, 0, 0f, 0.15f, "蜜桃戳针", "Peach Needle", Shapes.Peach, Shapes.Rose),
        new("chuozhen7", GoldKind, 1000, 0, 0.2f, 0.1f, "珊瑚戳针", "Coral Needle", Shapes.Coral, Shapes.Lemon),
        new("chuozhen8", Progress, 0, 4, 0.2f, 0.15f, "海盐戳针", "Sea Salt Needle", Shapes.Teal, Shapes.White),
        new("chuozhen9", Rewarded, 0, 0, 0.15f, 0.15f, "星光戳针", "Starlight Needle", Shapes.Blue, Shapes.Gold),
        new("chuozhen10", Progress, 0, 5, 0.25f, 0.2f, "彩虹戳针", "Rainbow Needle", Shapes.Rose, Shapes.Sky),
        new("chuozhen11", Normal, 0, 0, 0.3f, 0.25f, "金色传说", "Golden Legend", Shapes.Gold, Shapes.White),
    ];
}
