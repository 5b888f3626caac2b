using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Stage;

namespace Lintora.Game.Scenes;

public static partial class EconomyPanels
{
    /// <summary>
    /// Adds the economy screens to the built felting scene (its canvas, and its finish node for the finish screen) and
    /// plugs them and the stage into each other: the selected needle's speed and range, the finish hand-over, the
    /// figure and bars. The builder of the game's felting scene calls it before the stage starts.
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
        var services = GameServices.Of(ui.World!);
        services.Use<IStageScreens>(new ScreensOverStage(top, needles));
        services.Use<IEconomyStage>(new StageUnderScreens(ui.World!, parts.Stage, parts.Input));
        return new MainGamePanels(top, finish, needles, gold, reward);
    }

    // What the stage asks of the economy's screens laid over it.
    sealed class ScreensOverStage(UITop top, PokingNeedleManager needles) : IStageScreens
    {
        public float NeedleRange() => Live.Of(needles) is { IsReady: true } m ? m.curPnRange : Config.InstanceOrNull?.defaultRange ?? 1f;
        public float NeedleSpeed() => Live.Of(needles) is { IsReady: true } m ? m.curPnSpeed : Config.InstanceOrNull?.defaultSpeed ?? 1f;
        public bool NeedlePanelOpen() => needles.pokingNeedle is { IsDestroyed: false } panel && panel.Alpha > 0;
        public RectTransform? ProgressBar() => Live.Of(top)?.progressBar;

        public void ShowFinishScreen(Node? finishNode)
        {
            if (finishNode != null)
            {
                finishNode.SetActive(true);
                finishNode.GetComponent<CanvasGroup>()?.SetShown(true);
            }
            Live.Of(UIFinish.InstanceOrNull)?.ShowUI();
        }
    }

    // What the economy's screens ask of the stage under them.
    sealed class StageUnderScreens(World world, PrickMakerMain stage, MeshDeformerInput input) : IEconomyStage
    {
        public void SetPivoRootState(bool shown) => Live.Of(stage)?.SetPivoRootState(shown);

        public void ShowBottomORTopBar()
        {
            if (Live.Of(stage) is { } s) s.ShowBottomORTopBar(s.finish);
        }

        public void HideStageBars()
        {
            if (Live.Of(stage) is not { } s) return;
            s.ShowTopBar(false);
            s.ShowBottomBar(false);
        }

        public int AddFinishedLevel() =>
            Live.Of(stage) is { } s ? ++s.curModelIndex : world.Preferences.GetInt("curModelIndex_", 0) + 1;

        public void ResetStageForNextLevel()
        {
            if (Live.Of(stage) is not { } s) return;
            s.pinSlider = 1;
            s.cuoSlider = 1;
            s.finish = false;
        }

        public void ShowInputClick() => Live.Of(stage)?.inputClickGo?.SetActive(true);

        public void ScaleFigure(float scale)
        {
            if (Live.Of(stage)?.pivotRoot is { ChildCount: > 0 } root) root.GetChild(0).LocalScale = new Vector3(scale, scale, scale);
        }

        public Node? NeedleToolHolder() => Live.Of(input)?.pnTools;
    }
}
