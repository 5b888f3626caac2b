/*
 * Tests PrickMakerMain's operations one at a time, on a controller whose node is inactive so that
 * no level runs. Ads and analytics are replaced by delegates on the host's fakes, which record
 * what the controller asks for or sends. Progress is fed in through world preferences such as
 * curModelIndex_, and the controller's own bookkeeping is read back from there.
 */
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

public sealed class StageControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets its own host and disposes
    /// it afterwards.
    /// </summary>
    readonly GameHost host = new();
    readonly World world;

    public StageControllerTests() => world = host.World;

    public void Dispose() => host.Dispose();

    // A controller that has not started a level: its operations run on their own.
    PrickMakerMain Idle()
    {
        var n = new Node("stage");
        // The node must be inactive before the component is added, otherwise the controller could
        // start up as soon as it is attached.
        n.SetActive(false);
        return n.AddComponent<PrickMakerMain>();
    }

    [Fact]
    public void Poking_phase_interstitials_follow_the_first_level_and_the_spacing()
    {
        // With first level 2 and spacing 3, index 0 is too early and index 1, the second level, is
        // the first to ask. That stores 1 + 3 = 4, so 2 and 3 stay silent, and 4 asks again and
        // stores 7.
        host.FakeStageAds().FirstLevelShowInterstitial = () => 2;
        host.FakeStageAds().LevelSpacing = () => 3;
        var asked = new List<int>();
        int shown = 0;
        bool ready = false;
        host.FakeStageAds().IsAviableInterstitial = pos =>
        {
            Assert.Equal("back_menu", pos);
            asked.Add(world.Preferences.GetInt("curModelIndex_"));
            return ready;
        };
        host.FakeStageAds().ShowJabFinishInterstitial = () => shown++;
        var stage = Idle();

        var keyAfter = new List<int>();
        for (int m = 0; m <= 4; m++)
        {
            world.Preferences.SetInt("curModelIndex_", m);
            // The offer at 1 finds no interstitial ready; it still moves the key on.
            ready = m == 4;
            stage.OfferPokingInterstitial();
            // The default of -1 marks a key that has not been written, as after index 0.
            keyAfter.Add(world.Preferences.GetInt("show_MPSI_Index", -1));
        }
        Assert.Equal([1, 4], asked);
        Assert.Equal(1, shown);
        Assert.Equal([-1, 4, 4, 4, 7], keyAfter);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void No_interstitial_is_offered_when_ads_or_the_switch_are_off(bool ads, bool meshPanel)
    {
        host.FakeStageAds().ShouldShowAds = () => ads;
        host.FakeStageAds().MeshPanelShowInterstitial = () => meshPanel;
        bool asked = false;
        // The assignment also returns true, so an interstitial would count as ready if the
        // controller got as far as asking.
        host.FakeStageAds().IsAviableInterstitial = _ => asked = true;
        world.Preferences.SetInt("curModelIndex_", 5);
        Idle().OfferPokingInterstitial();
        Assert.False(asked);
        Assert.False(world.Preferences.HasKey("show_MPSI_Index"));
    }

    /// <summary>
    /// OfferPokingInterstitial also starts the drag hint, reported as guide_step_2. Once
    /// Animation_02 is 1, the second call adds no further step.
    /// </summary>
    [Fact]
    public void The_drag_hint_starts_until_the_first_piece_is_placed()
    {
        var steps = new List<string>();
        host.FakeStageAnalytics().TrackCommonEvent = steps.Add;
        var stage = Idle();
        stage.OfferPokingInterstitial();
        world.Preferences.SetInt("Animation_02", 1);
        stage.OfferPokingInterstitial();
        Assert.Equal(["guide_step_2"], steps);
    }

    /// <summary>
    /// The argument counts figures finished before this one, so the event number is one higher: 2
    /// gives complete_3, while 8 makes the ninth figure and sends nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "complete_1")]
    [InlineData(1, null)]
    [InlineData(2, "complete_3")]
    [InlineData(3, null)]
    [InlineData(4, "complete_5")]
    [InlineData(6, "complete_7")]
    [InlineData(8, null)]
    [InlineData(9, "complete_10")]
    [InlineData(10, null)]
    public void Milestones_go_out_for_the_1st_3rd_5th_7th_and_10th_figure(int finishedBefore, string? expected)
    {
        var sent = new List<string>();
        host.FakeStageAds().LoadFireBaseEvent = sent.Add;
        Idle().CompleteFirebase(finishedBefore);
        Assert.Equal(expected == null ? [] : [expected], sent);
    }

    /// <summary>
    /// Width over height decides: 0.45 and 0.5625 give 2.5, while 0.75 and the landscape shapes
    /// give 1.875.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 2.5f)]
    [InlineData(720, 1600, 2.5f)]
    [InlineData(1536, 2048, 1.875f)]
    [InlineData(1024, 768, 1.875f)]
    [InlineData(1920, 1080, 1.875f)]
    public void The_camera_size_keeps_the_figure_in_view_on_every_shape(int width, int height, float size) =>
        Assert.Equal(size, PrickMakerMain.OrthographicSizeFor(width, height), 5);

    /// <summary>
    /// The largest side is 2, and 200 / 2 = 100.
    /// </summary>
    [Fact]
    public void Bar_scale_makes_the_largest_side_200_units() =>
        Assert.Equal(100f, Idle().GetScaleOnBar(new System.Numerics.Vector3(0.5f, 2f, 1f)));

    [Fact]
    public void Catalogue_order_lists_only_ordered_figures_but_every_listed_one_can_be_played()
    {
        var stage = Idle();
        // The selection is set first because LoadModelsList also tries to load the selected
        // figure.
        GameServices.Of(world).Rooms.Selected = "owl";
        stage.LoadModelsList("""
            { "order": { "mainModelName": ["cat", "ghost"] },
              "models": [ { "mainModelName": "cat", "shellModelName": "cat_shell" }, { "mainModelName": "owl" }, { "mainModelName": "cat" } ] }
            """);
        // "ghost" has no model entry and drops out, and "owl" is not in the order. The second
        // "cat" entry neither repeats it in the list nor replaces the first one's shell.
        Assert.Equal(["cat"], stage.models.Select(m => m.mainModelName));
        Assert.True(stage.models_dic.ContainsKey("owl"));
        Assert.Equal("cat_shell", stage.models_dic["cat"].shellModelName);
        // "owl" is selectable by name; its pose file is missing here, so the level does not load.
        Assert.Null(stage.mainInfo?.mainModel);
    }
}
