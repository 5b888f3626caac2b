using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.Collection;

/// <summary>The detail panel of a finished work: the 3D figure to turn, its name and, when the configuration allows, its story.</summary>
public sealed class DetialView : Component
{
    public Node? modelGo;
    public Text? modelName;
    public Text? modelDesc;

    bool enabledOnce;

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        if (!SAUtil.isWidthSreen()) return;
        // Tall wide screens push the texts apart in whole steps of 2048 pixels.
        int k = (int)MathF.Floor(World.Platform.ScreenHeight / 2048f);
        if (modelName?.Node.GetComponent<RectTransform>() is { } n)
            n.AnchoredPosition = new Vector2(n.AnchoredPosition.X, n.AnchoredPosition.Y * k + 150);
        if (modelDesc?.Node.GetComponent<RectTransform>() is { } dsc)
            dsc.AnchoredPosition = new Vector2(dsc.AnchoredPosition.X, dsc.AnchoredPosition.Y * k);
    }

    /// <summary>Puts the finished figure of a model into the detail holder and fills in its texts.</summary>
    public void Init(string ModelName)
    {
        // A figure still shown from an earlier opening goes first, so two never stand in the holder.
        RemoveFigure();
        var template = World.Resources.LoadTemplate("Prefabs/" + ModelName);
        if (template != null)
        {
            modelGo = FeltMaterial.ApplyTo(template.Instantiate(World, CollectionNeeds.Stage(World).DetailRoot()));
            modelGo.SetActive(true);
            modelGo.Translate(new Vector3(0, 0.5f, 0), Space.Self);
            modelGo.AddComponent<PieceItemControl>().panel = GetComponent<ModalPanel>();
        }
        var texts = GPLocalizeMgr.InstanceOrNull;
        if (modelName != null) modelName.Value = texts?.GetLocalizedValue("ID_MODEL_NAME_" + ModelName) ?? "";
        var descPanel = modelDesc?.Node.Parent;
        if ((Config.InstanceOrNull?.mypics_content_isshow ?? 1) == 1)
        {
            descPanel?.SetActive(true);
            if (modelDesc != null) modelDesc.Value = texts?.GetLocalizedValue("ID_MODEL_INTRO_" + ModelName) ?? "";
        }
        else descPanel?.SetActive(false);
    }

    /// <summary>Shows the panel.</summary>
    public void Show() => Node.SetActive(true);

    /// <summary>Hides the panel and takes the figure away with its holders.</summary>
    public void Hide()
    {
        Node.SetActive(false);
        RemoveFigure();
    }

    void RemoveFigure()
    {
        if (modelGo == null) return;
        var outer = modelGo.GetComponent<PieceItemControl>()?.Outer;
        (outer ?? modelGo).Destroy();
        modelGo = null;
    }
}
