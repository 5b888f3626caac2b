/*
 * Lets a test replace single calls between the game's subsystems while the rest keep their real
 * behaviour. A Fake… method hands Plug a way to read the service now in force and a way to wrap
 * it; Plug installs the wrapper in the world's GameServices and returns it as its concrete type.
 * The test then assigns delegates on that object, while game code reaches the same object through
 * the interface, whose members invoke whatever delegate is set at that moment. The swap belongs to
 * one world, so a reference to the service fetched before it still points at the wrapped
 * implementation.
 */
using Lintora.Engine;
using Lintora.Game.Collection;
using Lintora.Game.Common;
using Lintora.Game.Economy;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Common;

/// <summary>
/// Fakes of what one subsystem needs of another, handed to the run's world. Each is plugged into the world's services
/// over the implementation in force then; every member is a delegate that does what that implementation does until a
/// test sets it. Asking again gives the same fake.
/// </summary>
public sealed partial class GameHost
{
    /// <summary>
    /// T is the interface the service is registered under and TFake the wrapper returned, typed so
    /// that the caller can reach its delegate fields.
    /// </summary>
    TFake Plug<T, TFake>(Func<World, T> current, Func<T, TFake> make) where T : class where TFake : class, T
    {
        // The lookup and the installation use this one world, so the fake lands where the
        // implementation was read.
        var world = World;
        var services = GameServices.Of(world);
        var inForce = current(world);
        // Without this check a second request would wrap the fake in another one, and delegates
        // set on the first would be reached only through the second's defaults. The match is on
        // what is in force now: if something else has been installed since, a new fake is made
        // around that.
        if (inForce is TFake already) return already;
        var fake = make(inForce);
        // Registered under T and not TFake, because callers look the service up by its interface.
        services.Use<T>(fake);
        return fake;
    }

    /// <summary>
    /// In these pairs the lookup must read the same service that Use&lt;T&gt; replaces; otherwise
    /// Plug would not find its own fake again and would stack a new one on every call.
    /// </summary>
    internal StageScreensFake FakeStageScreens() => Plug<IStageScreens, StageScreensFake>(StageNeeds.Screens, r => new StageScreensFake(r));
    internal StageSoundFake FakeStageSound() => Plug<IStageSound, StageSoundFake>(StageNeeds.Sound, r => new StageSoundFake(r));
    internal StageAdsFake FakeStageAds() => Plug<IStageAds, StageAdsFake>(StageNeeds.Ads, r => new StageAdsFake(r));
    internal StageAnalyticsFake FakeStageAnalytics() => Plug<IStageAnalytics, StageAnalyticsFake>(StageNeeds.Analytics, r => new StageAnalyticsFake(r));
    internal StageContentFake FakeStageContent() => Plug<IStageContent, StageContentFake>(StageNeeds.Content, r => new StageContentFake(r));
    internal EconomyStageFake FakeEconomyStage() => Plug<IEconomyStage, EconomyStageFake>(EconomyNeeds.Stage, r => new EconomyStageFake(r));
    internal EconomyCollectionFake FakeEconomyCollection() => Plug<IEconomyCollection, EconomyCollectionFake>(EconomyNeeds.Collection, r => new EconomyCollectionFake(r));
    internal CollectionHallFake FakeCollectionHall() => Plug<ICollectionHall, CollectionHallFake>(CollectionNeeds.Hall, r => new CollectionHallFake(r));
    /// <summary>
    /// Rooms is read straight from GameServices, so the lookup is a lambda here and not a method
    /// group of a needs class.
    /// </summary>
    internal RoomsFake FakeRooms() => Plug<IRooms, RoomsFake>(x => GameServices.Of(x).Rooms, r => new RoomsFake(r));

    /// <summary>
    /// The field initialisers bind method groups to the wrapped instance, so an untouched delegate
    /// calls straight into it. The fields and the interface methods share their names, which is why
    /// the interface is implemented explicitly.
    /// </summary>
    internal sealed class StageScreensFake(IStageScreens real) : IStageScreens
    {
        public Func<float> NeedleRange = real.NeedleRange;
        public Func<float> NeedleSpeed = real.NeedleSpeed;
        public Func<bool> NeedlePanelOpen = real.NeedlePanelOpen;
        /// <summary>
        /// Null is a permitted answer here, so a test can present a stage that has no progress bar.
        /// </summary>
        public Func<RectTransform?> ProgressBar = real.ProgressBar;
        public Action<Node?> ShowFinishScreen = real.ShowFinishScreen;

        float IStageScreens.NeedleRange() => NeedleRange();
        float IStageScreens.NeedleSpeed() => NeedleSpeed();
        bool IStageScreens.NeedlePanelOpen() => NeedlePanelOpen();
        RectTransform? IStageScreens.ProgressBar() => ProgressBar();
        void IStageScreens.ShowFinishScreen(Node? finishNode) => ShowFinishScreen(finishNode);
    }

    /// <summary>
    /// An assigned delegate replaces the real call entirely. To count and still play, keep the old
    /// value first: var before = fake.PlayShock; fake.PlayShock = () =&gt; { n++; before(); }. To
    /// silence a sound assign an empty lambda, since a null delegate throws when the game calls it.
    /// </summary>
    internal sealed class StageSoundFake(IStageSound real) : IStageSound
    {
        public Action PlayPrickSound = real.PlayPrickSound;
        public Action StopPrickSound = real.StopPrickSound;
        public Action PlayShock = real.PlayShock;
        public Action PlayMeshFinishSound = real.PlayMeshFinishSound;
        public Action PlayPlaceRightSound = real.PlayPlaceRightSound;

        void IStageSound.PlayPrickSound() => PlayPrickSound();
        void IStageSound.StopPrickSound() => StopPrickSound();
        void IStageSound.PlayShock() => PlayShock();
        void IStageSound.PlayMeshFinishSound() => PlayMeshFinishSound();
        void IStageSound.PlayPlaceRightSound() => PlayPlaceRightSound();
    }

    /// <summary>
    /// Delegates are independent of one another. With LevelSpacing = () =&gt; 3 the game reads 3
    /// through IStageAds, while ShowBanner still runs the wrapped one. Calls the wrapped object
    /// makes on itself do not pass through here, so they do not see the 3.
    /// </summary>
    internal sealed class StageAdsFake(IStageAds real) : IStageAds
    {
        public Func<bool> ShouldShowAds = real.ShouldShowAds;
        public Func<bool> MeshPanelShowInterstitial = real.MeshPanelShowInterstitial;
        public Func<int> FirstLevelShowInterstitial = real.FirstLevelShowInterstitial;
        public Func<int> LevelSpacing = real.LevelSpacing;
        public Action ShowBanner = real.ShowBanner;
        public Action DestoryBanner = real.DestoryBanner;
        public Func<string, bool> IsAviableInterstitial = real.IsAviableInterstitial;
        public Action ShowJabFinishInterstitial = real.ShowJabFinishInterstitial;
        public Action<string> LoadFireBaseEvent = real.LoadFireBaseEvent;
        public Func<bool> DevloperClick = real.DevloperClick;
        public Action<int> ShowFeedAd = real.ShowFeedAd;
        public Action ShowOpenOrInstallAppDialog = real.ShowOpenOrInstallAppDialog;

        bool IStageAds.ShouldShowAds() => ShouldShowAds();
        bool IStageAds.MeshPanelShowInterstitial() => MeshPanelShowInterstitial();
        int IStageAds.FirstLevelShowInterstitial() => FirstLevelShowInterstitial();
        int IStageAds.LevelSpacing() => LevelSpacing();
        void IStageAds.ShowBanner() => ShowBanner();
        void IStageAds.DestoryBanner() => DestoryBanner();
        bool IStageAds.IsAviableInterstitial(string position) => IsAviableInterstitial(position);
        void IStageAds.ShowJabFinishInterstitial() => ShowJabFinishInterstitial();
        void IStageAds.LoadFireBaseEvent(string name) => LoadFireBaseEvent(name);
        bool IStageAds.DevloperClick() => DevloperClick();
        void IStageAds.ShowFeedAd(int type) => ShowFeedAd(type);
        void IStageAds.ShowOpenOrInstallAppDialog() => ShowOpenOrInstallAppDialog();
    }

    internal sealed class StageAnalyticsFake(IStageAnalytics real) : IStageAnalytics
    {
        public Action<string, string> TrackUserPropertyText = real.TrackUserPropertyText;
        public Action<string, int> TrackUserPropertyInt = real.TrackUserPropertyInt;
        /// <summary>
        /// The delegate type carries no parameter names: the order is index, chapter, name, type,
        /// unlock, count. The four strings in the middle can be swapped without a compile error.
        /// </summary>
        public Action<int, string, string, string, string, int> InfoEvent = real.InfoEvent;
        public Action<string> TrackLevelStartEvent = real.TrackLevelStartEvent;
        /// <summary>
        /// The number is seconds here, but an index in LevelObjectEvent, though both delegates have
        /// the same type.
        /// </summary>
        public Action<string, int> TrackLevelFinishEvent = real.TrackLevelFinishEvent;
        public Action<string, int> LevelObjectEvent = real.LevelObjectEvent;
        public Action<string> TrackCommonEvent = real.TrackCommonEvent;

        void IStageAnalytics.TrackUserPropertyText(string name, string value) => TrackUserPropertyText(name, value);
        void IStageAnalytics.TrackUserPropertyInt(string name, int value) => TrackUserPropertyInt(name, value);
        void IStageAnalytics.InfoEvent(int index, string chapter, string name, string type, string unlock, int count) => InfoEvent(index, chapter, name, type, unlock, count);
        void IStageAnalytics.TrackLevelStartEvent(string name) => TrackLevelStartEvent(name);
        void IStageAnalytics.TrackLevelFinishEvent(string name, int seconds) => TrackLevelFinishEvent(name, seconds);
        void IStageAnalytics.LevelObjectEvent(string name, int index) => LevelObjectEvent(name, index);
        void IStageAnalytics.TrackCommonEvent(string name) => TrackCommonEvent(name);
    }

    internal sealed class StageContentFake(IStageContent real) : IStageContent
    {
        /// <summary>
        /// May return null, so a replacement can also stand for absent text.
        /// </summary>
        public Func<string?> ModelsText = real.ModelsText;
        public Func<string, string> Localize = real.Localize;

        string? IStageContent.ModelsText() => ModelsText();
        string IStageContent.Localize(string key) => Localize(key);
    }

    internal sealed class EconomyStageFake(IEconomyStage real) : IEconomyStage
    {
        public Action<bool> SetPivoRootState = real.SetPivoRootState;
        public Action ShowBottomORTopBar = real.ShowBottomORTopBar;
        public Action HideStageBars = real.HideStageBars;
        /// <summary>
        /// The caller uses the returned number, so a replacement has to supply one; the wrapped
        /// method then does not run, nor do its side effects.
        /// </summary>
        public Func<int> AddFinishedLevel = real.AddFinishedLevel;
        public Action ResetStageForNextLevel = real.ResetStageForNextLevel;
        public Action ShowInputClick = real.ShowInputClick;
        public Action<float> ScaleFigure = real.ScaleFigure;
        public Func<Node?> NeedleToolHolder = real.NeedleToolHolder;

        void IEconomyStage.SetPivoRootState(bool shown) => SetPivoRootState(shown);
        void IEconomyStage.ShowBottomORTopBar() => ShowBottomORTopBar();
        void IEconomyStage.HideStageBars() => HideStageBars();
        int IEconomyStage.AddFinishedLevel() => AddFinishedLevel();
        void IEconomyStage.ResetStageForNextLevel() => ResetStageForNextLevel();
        void IEconomyStage.ShowInputClick() => ShowInputClick();
        void IEconomyStage.ScaleFigure(float scale) => ScaleFigure(scale);
        Node? IEconomyStage.NeedleToolHolder() => NeedleToolHolder();
    }

    internal sealed class EconomyCollectionFake(IEconomyCollection real) : IEconomyCollection
    {
        public Action<Node> RefreshCollection = real.RefreshCollection;

        void IEconomyCollection.RefreshCollection(Node view) => RefreshCollection(view);
    }

    internal sealed class CollectionHallFake(ICollectionHall real) : ICollectionHall
    {
        /// <summary>
        /// Assigning i =&gt; entered = i records the requested index and keeps the wrapped hall
        /// from acting on it.
        /// </summary>
        public Action<int> EnterRoom = real.EnterRoom;

        void ICollectionHall.EnterRoom(int index) => EnterRoom(index);
    }

    /// <summary>
    /// Only Incomplete and Step can be replaced; the other members pass directly to the wrapped
    /// rooms, which stays the single holder of their state.
    /// </summary>
    internal sealed class RoomsFake(IRooms real) : IRooms
    {
        /// <summary>
        /// A property has no method group to bind, so a lambda reads it anew on each call and later
        /// changes in the wrapped rooms show through.
        /// </summary>
        public Func<IReadOnlyList<string>> Incomplete = () => real.Incomplete;
        public Func<RoomProgressPart, bool> Step = real.Step;

        public string Selected
        {
            get => real.Selected;
            // Writes through, so a selection made while the fake is installed also changes the
            // wrapped rooms.
            set => real.Selected = value;
        }

        IReadOnlyList<string> IRooms.Incomplete => Incomplete();
        public IReadOnlyList<RoomListing> All => real.All;
        public int SurplusStars(int room) => real.SurplusStars(room);
        public int FinishCount(string room) => real.FinishCount(room);
        /// <summary>
        /// Explicit, like Incomplete above, because a field already has the name; the members
        /// without a delegate field can be plain public ones.
        /// </summary>
        bool IRooms.Step(RoomProgressPart part) => Step(part);
        public void DestroyRoomInstances() => real.DestroyRoomInstances();
    }
}
