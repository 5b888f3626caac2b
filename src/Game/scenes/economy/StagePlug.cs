using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Stage;

namespace Lintora.Game.Scenes;

public static partial class EconomyPanels
{
    /// <summary>
    /// Adds the economy screens to the built felting scene (its canvas, and its finish node for the finish screen) and
    /// plugs them into the stage: the selected needle's speed and range, the finish hand-over, the figure and bars.
    /// Subscribe it to <see cref="MainGameScene.Built"/>.
    /// </summary>
    public static MainGamePanels AddToMainGame(MainGameScene.Parts parts)
    {
        var ui = parts.Canvas.Node;
        EnsureNeedleCatalogue(ui.World!);
        var top = AddTopBar(ui);
        top.progressBar = parts.Stage.progress?.GetComponent<RectTransform>();
        var needles = AddNeedlePanel(ui);
        var gold = AddGoldPanel(ui);
        var reward = AddRewardPanel(ui);
        AddSettingsPanel(ui, top);
        AddNoCompleteTips(ui, top);
        var finish = AddFinishScreen(parts.UiFinish);
        AddBackToHallQuestion(ui, top);
        PlugIntoStage(parts, needles);
        return new MainGamePanels(top, finish, needles, gold, reward);
    }

    static void PlugIntoStage(MainGameScene.Parts parts, PokingNeedleManager needles)
    {
        var stage = parts.Stage;
        var input = parts.Input;
        var panel = needles.pokingNeedle;

        StageLinks.NeedleRange = () => Live.Of(PokingNeedleManager.InstanceOrNull) is { IsReady: true } m ? m.curPnRange : Config.InstanceOrNull?.defaultRange ?? 1f;
        StageLinks.NeedleSpeed = () => Live.Of(PokingNeedleManager.InstanceOrNull) is { IsReady: true } m ? m.curPnSpeed : Config.InstanceOrNull?.defaultSpeed ?? 1f;
        StageLinks.NeedlePanelOpen = () => panel != null && !panel.IsDestroyed && panel.Alpha > 0;
        StageLinks.ShowFinishScreen = finishNode =>
        {
            if (finishNode != null)
            {
                finishNode.SetActive(true);
                finishNode.GetComponent<CanvasGroup>()?.SetShown(true);
            }
            Live.Of(UIFinish.InstanceOrNull)?.ShowUI();
        };

        // Until the hall's room bookkeeping is plugged in, the stage and the finish screen share the stand-in's.
        StageLinks.GetLatticeSelect = () => EconomyLinks.GetLatticeSelect();
        StageLinks.SetLatticeSelect = name => EconomyLinks.SetLatticeSelect(name);
        StageLinks.RoomInfoIncomplete = () => EconomyLinks.RoomInfoIncomplete();

        EconomyLinks.SetPivoRootState = shown => Live.Of(stage)?.SetPivoRootState(shown);
        EconomyLinks.ShowBottomORTopBar = () => { if (Live.Of(stage) is { } s) s.ShowBottomORTopBar(s.finish); };
        EconomyLinks.HideStageBars = () =>
        {
            if (Live.Of(stage) is not { } s) return;
            s.ShowTopBar(false);
            s.ShowBottomBar(false);
        };
        EconomyLinks.AddFinishedLevel = () => Live.Of(stage) is { } s ? ++s.curModelIndex : World.Current.Preferences.GetInt("curModelIndex_", 0) + 1;
        EconomyLinks.ResetStageForNextLevel = () =>
        {
            if (Live.Of(stage) is not { } s) return;
            s.pinSlider = 1;
            s.cuoSlider = 1;
            s.finish = false;
        };
        EconomyLinks.ShowInputClick = () => Live.Of(stage)?.inputClickGo?.SetActive(true);
        EconomyLinks.ScaleFigure = scale =>
        {
            if (Live.Of(stage)?.pivotRoot is { ChildCount: > 0 } root) root.GetChild(0).LocalScale = new Vector3(scale, scale, scale);
        };
        EconomyLinks.NeedleToolHolder = () => Live.Of(input)?.pnTools;
    }
}
