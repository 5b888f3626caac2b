using Lintora.Game.Content;
namespace Lintora.Game.Collection;

/// <summary>The felting scene's works gallery: every model of the catalogue, two to a row.</summary>
public sealed class CollectionView : MyScrollView
{
    /// <summary>Row template of an ordinary gallery row.</summary>
    public const string LineTemplate = "collectionLine";

    public override void InitData()
    {
        lines.Clear();
        // The catalogue's works, then the player's own finished figures.
        var models = CollectionNeeds.Stage(World).CatalogueModels()
            .Concat(CollectionNeeds.Figures(World).FigureIds().Where(id => World.Preferences.GetInt("Lattice_" + id, 0) == 1))
            .ToList();
        lineData? line = null;
        for (int i = 0; i < models.Count; i++)
        {
            string model = models[i];
            var cell = new ItemData
            {
                index = i + 1,
                imageName = model,
                name = GPLocalizeMgr.InstanceOrNull?.GetLocalizedValue("ID_MODEL_NAME_" + model) ?? "",
            };
            if (line == null || i % line.PerRowCount == 0)
            {
                line = new lineData { height = 100, lineType = cell.type };
                if (line.lineType == 0)
                {
                    line.lineName = LineTemplate;
                    line.PerRowCount = 2;
                }
                lines.Add(line);
            }
            line.datas.Add(cell);
        }
        InitListView(lines.Count, false);
    }

    /// <summary>Closes the gallery: the figure and the top bar come back.</summary>
    public void Hide()
    {
        Node.SetActive(false);
        CollectionNeeds.Stage(World).SetPivoRootState(true);
        CollectionNeeds.TopBar(World).ShowUITopPanel();
    }
}
