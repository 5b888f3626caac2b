/*
 * Holds fixed Chinese and English rows that Texts.All appends after its own, so they end up in the
 * same list and share one set of keys with the rest of the game's texts.
 */
namespace Lintora.ContentGen.Docs;

/// <summary>The texts of the player's own figures: the "My figures" rooms and the messages about a model handed in.</summary>
public static class PlayerFigureTexts
{
    /// <summary>
    /// {0} and {1} are filled in later, so both languages of a row must keep the same placeholders.
    /// In the FULL row {0} is a count; in the LACKS_PIECES row {1} takes the missing pieces. The
    /// room keys use the ID_ROOMHALL_ prefix that Texts.All puts before catalogue room names, so no
    /// catalogue room may be called MyFigures, or LanguageFile would reject the repeated key.
    /// </summary>
    public static readonly (string Key, string Cn, string En)[] Rows =
    [
        ("ID_ROOMHALL_MyFigures", "我的模型", "My figures"),
        ("ID_ROOMHALL_MyFigures_2", "我的模型 2", "My figures 2"),
        ("ID_ROOMHALL_MyFigures_3", "我的模型 3", "My figures 3"),
        ("ID_ROOMHALL_MyFigures_4", "我的模型 4", "My figures 4"),
        ("ID_UI_MYFIG_EMPTY", "把 glTF 模型（.glb 或 .gltf）拖进窗口，就能戳出自己的作品", "Drop a glTF model (.glb or .gltf) onto the window to felt your own figure"),
        ("ID_UI_MYFIG_ADDED", "“{0}”加入了“我的模型”", "{0} joined My figures"),
        ("ID_UI_MYFIG_KNOWN", "“{0}”已经在“我的模型”里了", "{0} is already in My figures"),
        ("ID_UI_MYFIG_FULL", "“我的模型”已满（{0} 个），请先从 figures 文件夹移走一些模型", "My figures is full ({0} figures): move some models out of the figures folder first"),
        ("ID_UI_MYFIG_NOT_STORED", "无法保存“{0}”：数据文件夹不可写", "{0} could not be kept: the data folder is not writable"),
        ("ID_UI_MYFIG_NOT_GLTF", "这不是 glTF 模型（.glb 或 .gltf）：{0}", "Not a glTF model (.glb or .gltf): {0}"),
        ("ID_UI_MYFIG_DAMAGED", "模型文件已损坏，无法读取：{0}", "The model file is damaged: {0}"),
        ("ID_UI_MYFIG_NO_MESH", "模型里没有可以戳的网格：{0}", "The model has no mesh to felt: {0}"),
        ("ID_UI_MYFIG_TOO_LARGE", "模型太大了：{0}", "The model is too large: {0}"),
        ("ID_UI_MYFIG_TOO_MANY_PARTS", "模型的零件太多了：{0}", "The model has too many parts: {0}"),
        ("ID_UI_MYFIG_TOO_THIN", "有零件太薄，没法戳：{0}", "A piece is too thin to felt: {0}"),
        ("ID_UI_FIGURE_LACKS_PIECES", "“{0}”无法开始：模型里缺少这些零件：{1}", "{0} cannot be played: its model lacks {1}"),
    ];
}
