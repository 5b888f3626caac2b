using System.Collections;
using System.Numerics;
using Lintora.Engine;
using static Lintora.Game.Common.TransformExtension;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Platform;

namespace Lintora.Game.Stage;

/// <summary>Runs one level: loads the figure, hands its pieces to the needle, then lets the player assemble them.</summary>
public sealed partial class PrickMakerMain : YaSingleton<PrickMakerMain>
{
    public FingerController? fingerController;
    public SkeletonAnimation? finishEffect;
    public Node? uiGame;
    public Node? uiFinish;
    public Node? checkContainer;
    public Node? progress;
    public Text? levelTxt;
    public string transMat = "Transparent";
    public Template? barItemPrefab;
    public Node? topBar, topBarContent;
    public Node? bottomBar, bottomBarContent;
    public ScrollRect? bottomScrollRect;
    public Node? pivotRoot;
    public MeshInfo? curPaintMesh;
    public MeshDeformer? deformer;
    public MeshDeformerInput? input;
    public List<ModelInfo> models = new();
    /// <summary>
    /// Figures by mainModelName, the name that also finds the selected figure, its pose file and
    /// its template.
    /// </summary>
    public Dictionary<string, ModelInfo> models_dic = new();
    public Order order = new();
    public int curMeshIndex;
    /// <summary>
    /// Pieces still to be placed; CheckFinished ends the level as soon as this is empty.
    /// </summary>
    public List<MeshInfo> remainList = new();
    public int curModelIndex;
    public ModelInfo? mainInfo;
    public Node? curPaintGo;
    public Slider? sliderList;
    /// <summary>
    /// Number of pieces seated on the figure. It begins at 1 because the first piece of meshList is
    /// on the figure from the start and never enters the bottom bar.
    /// </summary>
    public int pinSlider = 1;
    public int cuoSlider = 1;
    public Text? leftText_slider, rightText_slider;
    public bool finish;
    public int shellModelChildCount;
    public ITutorialHand? NoviceGuidanceSpine;
    /// <summary>
    /// Read by MeshDeformerInput when the pointer goes down; false refuses jabs for that whole
    /// press.
    /// </summary>
    public bool canClick = true;
    public Node? inputClickGo;
    public DateTime startTime, level_jab_finishiTime, levelfinishiTime;
    public AssemblyManager? assemblyMgr;
    public Node? detailRoot;
    public int currentModelIndex;
    /// <summary>
    /// True while LoadNextMesh is closing a piece; calls made meanwhile end at once.
    /// </summary>
    public bool isProcessing;

    bool enabledOnce;
    // The window size the current piece was stood for; a resize stands it again.
    (int, int) standScreen;
    // The window size the bars were last fitted to.
    (int, int) barsScreen;

    (int, int) ScreenSize() => (World.Platform.ScreenWidth, World.Platform.ScreenHeight);

    IPreferences Prefs => World.Preferences;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        curModelIndex = Prefs.GetInt("curModelIndex_", 0);
        FitCamera();
        World.Time.TargetFrameRate = 60;
        input = GetComponent<MeshDeformerInput>();
        uiGame?.SetActive(true);
        uiFinish?.SetActive(false);
        LoadModelsList(StageNeeds.Content(World).ModelsText());
        StageNeeds.Ads(World).ShowFeedAd(1);
    }

    /// <summary>Orthographic size 2.5 on screens of 9:16 or narrower, smaller on wider ones down to the 3:4 tablet's 1.875.</summary>
    public static float OrthographicSizeFor(int width, int height)
    {
        if (width <= 0 || height <= 0) return 2.5f;
        // Wider than 3:4 the interface keeps its height (it matches the screen's height), so the figure keeps its
        // share of the height too: shrunk further, a landscape window's figure would cover both bars.
        float aspect = MathF.Min((float)width / height, WidestCameraAspect);
        return MathF.Min(0.5625f / aspect, 1f) * 2.5f;
    }

    /// <summary>Width over height beyond which the camera stops zooming in (a 3:4 tablet).</summary>
    public const float WidestCameraAspect = 0.75f;

    void FitCamera()
    {
        var cam = Camera.Main;
        if (cam != null) cam.OrthographicSize = OrthographicSizeFor(World.Platform.ScreenWidth, World.Platform.ScreenHeight);
    }

    /// <summary>Parses the catalogue, indexes it, builds the ordered list, then loads and prepares the level.</summary>
    public void LoadModelsList(string? jsonTxt)
    {
        var doc = JsonUtil.TryFromJson<ModelJson>(jsonTxt, "Model catalogue")?.Normalized();
        if (doc != null)
        {
            order = doc.order;
            foreach (var m in doc.models)
            {
                if (!models_dic.TryAdd(m.mainModelName, m))
                    Log.Error($"Model catalogue lists '{m.mainModelName}' twice; the first entry is kept.");
            }
        }
        else Log.Error("Model catalogue is missing or unreadable; no level can be loaded.");
        // The player's own figures are played by name; they are not in the catalogue's order.
        foreach (var m in StageNeeds.Figures(World).PlayerModels()) models_dic.TryAdd(m.mainModelName, m);
        SyncModels(order.mainModelName.Count);
        if (LoadMeshInfo()) PrepareStage();
    }

    /// <summary>Appends the figures of the catalogue's order to <see cref="models"/>.</summary>
    public void SyncModels(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var m = curModelInfo(i);
            if (m != null) models.Add(m);
        }
    }

    /// <summary>The figure at a position of the catalogue's order (also kept in <see cref="mainInfo"/>); none when the name is unknown.</summary>
    public ModelInfo? curModelInfo(int cur)
    {
        string name = order.mainModelName[cur];
        if (!models_dic.TryGetValue(name, out var info))
        {
            Log.Error($"Model catalogue orders '{name}', which it does not list.");
            return null;
        }
        // A lookup also changes mainInfo, so after SyncModels it is the last figure found in the
        // order until LoadMeshInfo sets the selected one.
        mainInfo = info;
        return info;
    }

    /// <summary>Instantiates the selected figure and its shell and fills in its pieces; false when the figure cannot be loaded.</summary>
    public bool LoadMeshInfo()
    {
        if (!Prefs.HasKey("tutorial"))
        {
            Prefs.SetInt("tutorial", 1);
            // Shown once no notice or panel covers the stage: a hint under the healthy-play notice is never seen.
            StartCoroutine(WhenNoPanelOpen(() => NoviceGuidanceSpine?.PlayAnimation_1()));
        }
        string selected = GameServices.Of(World).Rooms.Selected;
        if (levelTxt != null) levelTxt.Value = StageNeeds.Content(World).Localize("ID_MODEL_NAME_" + selected);
        if (!models_dic.TryGetValue(selected, out var info))
        {
            Log.Error($"Figure '{selected}' is not in the model catalogue.");
            return false;
        }
        mainInfo = info;

        string? poseText = World.Resources.LoadText("PrickInfo/" + info.mainModelName);
        if (poseText == null)
        {
            Log.Error($"Pose file PrickInfo/{info.mainModelName} is missing.");
            return false;
        }
        var pi = JsonUtil.TryFromJson<PrickInfo>(poseText, $"Pose file PrickInfo/{info.mainModelName}");
        if (pi == null) return false;
        pi.modelStartPose ??= new TransformInfo();
        pi.modelFinishPose ??= new TransformInfo();
        pi.meshPoses ??= new List<TransformInfo>();

        var mainTemplate = World.Resources.LoadTemplate("Prefabs/" + info.mainModelName);
        var shellTemplate = World.Resources.LoadTemplate("Prefabs/" + info.shellModelName);
        if (mainTemplate == null || shellTemplate == null)
        {
            Log.Error($"Figure templates of '{info.mainModelName}' are missing.");
            return false;
        }

        var main = FeltMaterial.ApplyTo(mainTemplate.Instantiate(World, pivotRoot));
        main.Name = info.mainModelName;
        main.CopyTransform(pi.modelStartPose);
        assemblyMgr = main.AddComponent<AssemblyManager>();

        var shell = shellTemplate.Instantiate(World, pivotRoot);
        shellModelChildCount = shell.ChildCount;
        shell.Name = info.shellModelName;
        shell.CopyTransform(pi.modelStartPose);

        info.mainModel = main;
        info.shellModel = shell;
        info.startPose = pi.modelStartPose;
        info.endPose = pi.modelFinishPose;

        foreach (var piece in info.meshList)
        {
            piece.pose = pi.meshPoses.Find(p => p != null && p.name == piece.meshName);
            if (piece.pose == null) Log.Error($"Pose file of '{info.mainModelName}' has no pose for piece '{piece.meshName}'.");
            piece.mesh = main.Find(piece.meshName)?.GetComponent<MeshFilter>();
            piece.shellMesh = piece.HasShell ? shell.Find(piece.shellMeshName)?.GetComponent<MeshFilter>() : null;
        }
        // A model made again in a modelling tool may lack pieces the catalogue names; such a level could never end.
        var missing = info.meshList.Where(p => p.mesh == null || (p.HasShell && p.shellMesh == null))
            .Select(p => p.mesh == null ? p.meshName : p.shellMeshName).ToList();
        if (missing.Count > 0)
        {
            string pieces = string.Join(", ", missing);
            Log.Error($"Figure '{info.mainModelName}' cannot be played: its model lacks the pieces its catalogue names ({pieces}).");
            FigureNotice.Show(World, UiText.Format("ID_UI_FIGURE_LACKS_PIECES", StageNeeds.Content(World).Localize("ID_MODEL_NAME_" + selected), pieces));
            main.Destroy();
            shell.Destroy();
            info.mainModel = info.shellModel = null;
            return false;
        }

        StageNeeds.Analytics(World).TrackUserPropertyText("current_model_name", selected);
        StageNeeds.Analytics(World).InfoEvent(currentModelIndex, StageNeeds.RoomName(World, Prefs.GetInt("CurRoomHall", 0)),
            info.mainModelName, "normal", "free", shellModelChildCount);

        startTime = DeviceClock.Now;
        StageNeeds.Analytics(World).TrackLevelStartEvent("levelstart");
        StageNeeds.Ads(World).ShowBanner();
        assemblyMgr.init();
        return true;
    }

    /// <summary>The poking phase begins: colliders for every piece, the counters, the first piece.</summary>
    public void PrepareStage()
    {
        if (mainInfo == null) return;
        if (fingerController != null) fingerController.isEnabled = false;
        curMeshIndex = 0;
        ShowTopBar(true);
        ShowBottomBar(false);
        input?.pnTools?.SetActive(true);
        if (input != null) input.Enabled = true;
        mainInfo.mainModel?.SetActive(false);
        mainInfo.shellModel?.SetActive(true);

        foreach (var piece in mainInfo.meshList)
        {
            // Adds new colliders on each call, so PrepareStage should run once for each figure
            // that LoadMeshInfo builds.
            if (piece.mesh != null) PrepareColliders(piece);
            if (piece.HasShell) piece.shellMesh?.Node.SetActive(false);
        }

        if (sliderList != null) sliderList.MaxValue = shellModelChildCount;
        if (rightText_slider != null) rightText_slider.Value = shellModelChildCount.ToString();

        curPaintMesh = LoadMesh(curMeshIndex);
        curPaintMesh?.shellMesh?.Node.SetActive(true);

        if (sliderList != null) sliderList.Value = pinSlider;
        if (leftText_slider != null) leftText_slider.Value = cuoSlider.ToString();
        input?.pnTools?.SetActive(true);
    }

    static void PrepareColliders(MeshInfo piece)
    {
        var node = piece.mesh!.Node;
        var box = node.AddComponent<BoxCollider>();
        var bounds = piece.mesh.SharedMesh?.Bounds ?? default;
        box.Center = bounds.Center;
        box.Size = bounds.Size;

        // The second box gets a child node so that it can have a layer of its own while the
        // piece's layer stays untouched.
        var back = new Node(node.Name);
        back.SetParent(node, false);
        back.LocalPosition = Vector3.Zero;
        back.LocalScale = Vector3.One;
        back.LocalRotation = Quaternion.Identity;
        var backBox = back.AddComponent<BoxCollider>();

        // Flat pieces get a thicker box so rays and drops still find them.
        var size = box.Size;
        // Each side is judged alone: 0.05 becomes 0.2, 0.1 stays 0.1 and 0 stays 0. The centre is
        // kept, so the box grows equally to both sides.
        if (size.Z < 0.1f) size.Z *= 4f;
        if (size.Y < 0.1f) size.Y *= 4f;
        if (size.X < 0.1f) size.X *= 4f;
        box.Size = size;

        // Uses the sides after thickening: a piece of 1 x 0.05 x 0.6 has a box of 1 x 0.2 x 0.6
        // and a back box of 1 x 0.02 x 0.6.
        backBox.Size = new Vector3(size.X, size.Y * 0.1f, size.Z);
        backBox.Center = box.Center;
        back.Layer = Physics.CheckBackLayer;
    }

    /// <summary>Makes a piece the current one, with its turning rig and a fresh deformer; none past the felted pieces.</summary>
    public MeshInfo? LoadMesh(int index)
    {
        if (mainInfo == null || index >= mainInfo.meshList.Count) return null;
        var piece = mainInfo.meshList[index];
        if (!piece.HasShell || piece.shellMesh == null) return null;

        var shellNode = piece.shellMesh.Node;
        shellNode.SetActive(true);
        curPaintGo = shellNode;
        if (piece.pose != null) shellNode.CopyTransform(piece.pose);
        PokingStand.Place(this, piece);
        input?.FitNeedle();
        standScreen = ScreenSize();

        var spin = shellNode.AddComponent<Autorotate>();
        spin.finishAutoRote = false;
        spin.rotationSpeed = new Vector3(0, 0.5f, 0);

        deformer = shellNode.AddComponent<MeshDeformer>();
        deformer.innerMeshFilter = piece.mesh;
        deformer.outterMeshFilter = piece.shellMesh;
        deformer.ResetDeformer();
        return piece;
    }

    /// <summary>The next-piece routine: closes the finished piece, opens the next one or ends the poking phase.</summary>
    public IEnumerator LoadNextMesh()
    {
        if (isProcessing) yield break;
        PlayFinishEffect();
        isProcessing = true;
        var gaming = GamingUI.InstanceOrNull;
        if (gaming != null)
        {
            gaming.skipButton?.SetActive(false);
            gaming.fillAmount = true;
        }
        ReportGuideStepOnce("guide_step_1");
        yield return new WaitForSeconds(1f);

        if (curPaintMesh != null)
        {
            if (input?.progressFillImg != null) input.progressFillImg.FillAmount = 0f;
            var finishedShell = curPaintGo;
            finishedShell?.GetComponent<Autorotate>()?.Destroy();
            var copy = AddMesh2TopBar(curMeshIndex);
            if (copy != null && finishedShell != null)
            {
                var scale = copy.LocalScale;
                copy.LocalScale = Vector3.Zero;
                copy.SetActive(true);
                var seq = Tweens.Sequence();
                seq.AppendInterval(0.05f);
                seq.Append(finishedShell.DOScale(0f, 0.03f));
                seq.Append(copy.DOScale(scale, 0.03f));
                seq.OnComplete(() =>
                {
                    finishedShell.SetActive(false);
                    var scroll = topBar?.GetComponentInChildren<ScrollRect>(true);
                    scroll?.ScrollXTo(1f, 0.03f);
                    if (input != null) input.isCompleteTips = true;
                });
            }
            else if (input != null) input.isCompleteTips = true;
            yield return new WaitForSeconds(0.01f);

            curMeshIndex++;
            StageNeeds.Analytics(World).LevelObjectEvent("level_object_jab_finish", curMeshIndex);
            if (curMeshIndex % 2 == 0) StageNeeds.Ads(World).ShowFeedAd(2);
            curPaintMesh = LoadMesh(curMeshIndex);
            isProcessing = false;
            if (curPaintMesh != null)
            {
                cuoSlider++;
                if (leftText_slider != null) leftText_slider.Value = cuoSlider.ToString();
                yield break;
            }
        }

        EndPokingPhase();
        yield return new WaitForSeconds(0.05f);
        OfferPokingInterstitial();
    }

    void EndPokingPhase()
    {
        Log.Info("finished");
        StageNeeds.Ads(World).DestoryBanner();
        finish = true;
        inputClickGo?.SetActive(false);
        level_jab_finishiTime = DeviceClock.Now;
        StageNeeds.Analytics(World).TrackLevelFinishEvent("level_jab_finishi", (level_jab_finishiTime - startTime).Seconds);
        StageNeeds.Analytics(World).TrackUserPropertyInt("complete_num", curModelIndex);
        if (StageNeeds.Screens(World).ProgressBar() is { } bar)
        {
            progressHome ??= bar.AnchoredPosition;
            bar.AnchorYTo(ProgressHiddenY, 0.03f).SetEase(Ease.InBack);
        }
        AssemblePrepareStage();
        progress?.SetActive(false);
        checkContainer?.SetActive(true);
    }

    /// <summary>The interstitial at the end of the poking phase, paced by finished figures; then the drag hint.</summary>
    public void OfferPokingInterstitial()
    {
        if (StageNeeds.Ads(World).ShouldShowAds() && StageNeeds.Ads(World).MeshPanelShowInterstitial())
        {
            int first = StageNeeds.Ads(World).FirstLevelShowInterstitial();
            int m = Prefs.GetInt("curModelIndex_", 0);
            if (m >= first - 1 && m >= Prefs.GetInt("show_MPSI_Index", first - 1))
            {
                Prefs.SetInt("show_MPSI_Index", m + StageNeeds.Ads(World).LevelSpacing());
                if (StageNeeds.Ads(World).IsAviableInterstitial("back_menu")) StageNeeds.Ads(World).ShowJabFinishInterstitial();
            }
        }
        if (Prefs.GetInt("Animation_02", 0) == 0)
        {
            // After the interstitial, if one is up: the hint is for the stage, not for the ad.
            StartCoroutine(WhenNoPanelOpen(() => NoviceGuidanceSpine?.PlayAnimation_2()));
            ReportGuideStepOnce("guide_step_2");
        }
    }

    // Each tutorial step is reported once in the app's life, under a key of its own name: a player who leaves before
    // placing a piece sees the drag hint again, but the step is not counted twice.
    void ReportGuideStepOnce(string step)
    {
        if (Prefs.HasKey(step)) return;
        Prefs.SetInt(step, 1);
        StageNeeds.Analytics(World).TrackCommonEvent(step);
    }

    IEnumerator WhenNoPanelOpen(Action then)
    {
        var ui = World.GetSystem<UiEvents>();
        while (ui.ModalOpen) yield return null;
        then();
    }

    /// <summary>The assembly phase begins: the figure grows in and every piece but the first waits in the bottom bar.</summary>
    public void AssemblePrepareStage()
    {
        ShowTopBar(false);
        if (!StageNeeds.Screens(World).NeedlePanelOpen()) ShowBottomBar(true);
        StageNeeds.Sound(World).StopPrickSound();
        input?.pnTools?.SetActive(false);
        remainList.Clear();
        if (input != null) input.Enabled = false;
        if (mainInfo?.mainModel == null) return;
        mainInfo.shellModel?.SetActive(false);
        var main = mainInfo.mainModel;
        foreach (var piece in mainInfo.meshList) piece.mesh?.Node.SetActive(true);

        var start = mainInfo.startPose ?? new TransformInfo();
        main.CopyTransform(start);
        main.SetActive(true);
        main.LocalScale = Vector3.Zero;
        var e = main.LocalEulerAngles;
        main.LocalEulerAngles = new Vector3(e.X, -300f, e.Z);
        main.DOLocalRotate(start.rotation, 1f);
        main.DOScale(start.scale, 1f);

        if (mainInfo.meshList.Count > 0 && mainInfo.meshList[0].mesh is { } first)
        {
            first.Node.SetActive(true);
            var mc = first.Node.AddComponent<MeshCollider>();
            mc.SharedMesh = first.SharedMesh;
        }
        // The end of the poking phase may run again (the next-piece routine started once more): the bar is filled anew,
        // not doubled.
        DestroyChildren(bottomBarContent);
        for (int i = 1; i < mainInfo.meshList.Count; i++) AddMesh2BottomBar(i);

        if (fingerController != null)
        {
            fingerController.targetPivot = main;
            fingerController.isEnabled = true;
        }
        // A figure of one piece has nothing to place: it is complete as soon as it is felted.
        if (remainList.Count == 0 && mainInfo.meshList.Count > 0) CheckFinished(mainInfo.meshList[0]);
    }

    /// <summary>Counts a placed piece; the last one ends the level.</summary>
    public void CheckFinished(MeshInfo mi)
    {
        remainList.Remove(mi);
        if (remainList.Count > 0) return;
        Log.Info("Finished");
        levelfinishiTime = DeviceClock.Now;
        StageNeeds.Analytics(World).TrackLevelFinishEvent("levelfinishi", (levelfinishiTime - startTime).Seconds);
        CompleteFirebase(curModelIndex);

        var main = mainInfo?.mainModel;
        var end = mainInfo?.endPose;
        if (main != null && end != null)
        {
            var (position, scale) = FinishStand.Fit(this, main, end);
            main.DOLocalMove(position, 0.2f);
            main.DOLocalRotate(end.rotation, 0.2f);
            main.DOScale(scale, 0.2f);
            var spin = main.AddComponent<Autorotate>();
            spin.finishAutoRote = true;
            spin.rotationSpeed = new Vector3(0, 0.5f, 0);
            var am = main.GetComponent<AssemblyManager>();
            if (am != null) am.Enabled = false;
        }
        ShowFinishUI(null);
    }

    /// <summary>Milestone events for the 1st, 3rd, 5th, 7th and 10th finished figure.</summary>
    public void CompleteFirebase(int cur)
    {
        string? name = cur switch
        {
            0 => "complete_1",
            2 => "complete_3",
            4 => "complete_5",
            6 => "complete_7",
            9 => "complete_10",
            _ => null,
        };
        if (name != null) StageNeeds.Ads(World).LoadFireBaseEvent(name);
    }

    /// <summary>Hands the level over to the finish screen.</summary>
    public void ShowFinishUI(Action? callback)
    {
        uiGame?.SetActive(false);
        if (fingerController != null) fingerController.isEnabled = false;
        input?.pnTools?.SetActive(false);
        StageNeeds.Screens(World).ShowFinishScreen(uiFinish);
    }

    /// <summary>Fades the finish screen out, then shows the felting screen and runs the callback.</summary>
    public void ShowGameUI(Action? callback)
    {
        void Done()
        {
            uiFinish?.SetActive(false);
            uiGame?.SetActive(true);
            callback?.Invoke();
        }
        var group = uiFinish?.GetComponent<CanvasGroup>();
        if (group != null) group.FadeTo(0f, 1f).OnComplete(Done);
        else Done();
    }

    /// <summary>Plays the room's first unfinished figure in this scene.</summary>
    public void LoadNextLevel()
    {
        checkContainer?.SetActive(false);
        progress?.SetActive(true);
        var incomplete = GameServices.Of(World).Rooms.Incomplete;
        if (incomplete.Count == 0)
        {
            Log.Warning("No unfinished figure is left in this room; the next level is not loaded.");
            return;
        }
        GameServices.Of(World).Rooms.Selected = incomplete[0];
        ResetStage();
        ShowGameUI(() =>
        {
            bool loaded = LoadMeshInfo() || LoadMeshInfo();
            if (loaded) PrepareStage();
        });
    }

    /// <summary>Clears the figure and both bars.</summary>
    public void ResetStage()
    {
        DestroyChildren(pivotRoot);
        DestroyChildren(topBarContent);
        DestroyChildren(bottomBarContent);
        curPaintMesh = null;
        curPaintGo = null;
        deformer = null;
        remainList.Clear();
        ownMaterials.Clear();
        // The bar slides back from above the screen to where it stood while felting (the reference layout's y of
        // -800 would put it over the figure in this layout).
        var bar = StageNeeds.Screens(World).ProgressBar();
        if (bar != null && progressHome is { } home)
        {
            bar.AnchoredPosition = new Vector2(home.X, ProgressHiddenY);
            bar.AnchorYTo(home.Y, 0.2f).SetEase(Ease.OutBack);
        }
    }

    // Anchored y of the progress bar once the poking phase is over: above the top edge.
    const float ProgressHiddenY = 100f;
    Vector2? progressHome;

    static void DestroyChildren(Node? parent)
    {
        if (parent == null) return;
        foreach (var c in parent.Children) c.Destroy();
    }

    /// <summary>The piece-finished burst and sound.</summary>
    public void PlayFinishEffect()
    {
        if (finishEffect != null)
        {
            finishEffect.Node.SetActive(true);
            finishEffect.AnimationState?.SetAnimation(0, "animation", false);
        }
        StageNeeds.Sound(World).PlayMeshFinishSound();
    }

    /// <summary>Shows or hides the top bar.</summary>
    public void ShowTopBar(bool show) => topBar?.SetActive(show);

    /// <summary>Shows or hides the bottom bar.</summary>
    public void ShowBottomBar(bool show) => bottomBar?.SetActive(show);

    /// <summary>True: the bottom bar (assembly); false: the top bar (poking).</summary>
    public void ShowBottomORTopBar(bool show)
    {
        ShowTopBar(!show);
        ShowBottomBar(show);
    }

    /// <summary>Shows or hides the stage while an overlay is open.</summary>
    public void SetPivoRootState(bool isState)
    {
        pivotRoot?.SetActive(isState);
        if (curPaintMesh != null) input?.pnTools?.SetActive(isState);
        // The progress bar belongs to the poking phase: closing an overlay after it must not bring it back.
        var bar = StageNeeds.Screens(World).ProgressBar();
        bar?.Node.SetActive(isState && !finish);
    }

    /// <summary>One more piece sits on the figure.</summary>
    public void SetSliderGoHeight()
    {
        pinSlider++;
        if (sliderList != null) sliderList.Value = pinSlider;
    }

    /// <summary>Bound to the finish screen's next button.</summary>
    public void OnClickNext() => LoadNextLevel();

    /// <summary>Bound to a button: moves on to the next piece.</summary>
    public void OnClickBack() => StartCoroutine(LoadNextMesh());

    /// <summary>Bound to a button: moves on to the next piece.</summary>
    public void OnClickNextMesh() => StartCoroutine(LoadNextMesh());

    /// <inheritdoc/>
    protected override void Update()
    {
        if (ScreenSize() != barsScreen)
        {
            barsScreen = ScreenSize();
            FitBars();
        }
        if (curPaintMesh != null && !finish && ScreenSize() != standScreen)
        {
            standScreen = ScreenSize();
            PokingStand.Place(this, curPaintMesh);
            input?.FitNeedle();
        }
        // Development keys act only in developer mode.
        var keys = World.Input;
        if (!(keys.GetKeyDown(Key.K) || keys.GetKeyDown(Key.N) || keys.GetKeyDown(Key.F) || keys.GetKeyDown(Key.G) || keys.GetKeyDown(Key.T))) return;
        if (!StageNeeds.Ads(World).DevloperClick()) return;
        if (keys.GetKeyDown(Key.K)) StartCoroutine(LoadNextMesh());
        if (keys.GetKeyDown(Key.N)) LoadNextLevel();
        if (keys.GetKeyDown(Key.F)) ShowFinishUI(null);
        if (keys.GetKeyDown(Key.G)) ShowGameUI(null);
        if (keys.GetKeyDown(Key.T)) PlayFinishEffect();
    }

    /// <inheritdoc/>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) StageNeeds.Ads(World).ShowOpenOrInstallAppDialog();
    }

    /// <inheritdoc/>
    protected override void OnApplicationQuit() => StageNeeds.Ads(World).ShowOpenOrInstallAppDialog();
}
