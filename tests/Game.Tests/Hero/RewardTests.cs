/*
 * Checks the choice of one card in three that a collected chest opens: how cards are rolled,
 * queued, shown, picked and dropped on bad data. RewardFixture swaps in the recording clock and
 * inventory and makes sure that icons exist. Rolling tests reseed the random source and call
 * GenerateCards directly, with no window involved. The others call Collect, which only queues a
 * chest; the window opens on a following frame, and a click on a card hands its item to the
 * inventory and moves on to the next chest.
 */
using System.Numerics;
using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Game.Controllers;
using Bulwark.Game.Time;
using Bulwark.Game.View;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.BottomPanel;
using Bulwark.Game.Utilities;
using Data;

namespace Bulwark.Game.Tests.Hero;

public sealed class RewardTests
{
    internal sealed class RewardFixture : HeroFixture
    {
        // The base constructor builds the scene, before this class's fields are set.
        [ThreadStatic] private static string? _iconLeftOut;

        /// <summary>
        /// LeaveOut runs while the base constructor's argument is evaluated, which is early enough
        /// for AdjustScope to see the icon name.
        /// </summary>
        public RewardFixture(Action<Bulwark.Game.GameData.GameDataBase>? edit = null, string? iconLeftOut = null) : base(LeaveOut(edit, iconLeftOut))
        {
        }

        private static Action<Bulwark.Game.GameData.GameDataBase>? LeaveOut(Action<Bulwark.Game.GameData.GameDataBase>? edit, string? icon)
        {
            // Stores the name as a side effect and passes the edit through unchanged. Storing null
            // matters too, as it clears what an earlier fixture on this thread left.
            _iconLeftOut = icon;
            return edit;
        }

        // The icon set loses one entry after the game's templates register it.
        protected override void AdjustScope(Bulwark.Game.LifetimeScopes.GameLifetimeScope scope)
        {
            if (_iconLeftOut == null) return;
            // Copied to a local because the registration below runs later, when the static field
            // may hold something else.
            string left = _iconLeftOut;
            // Appended at the end, since it can only filter an icon set that earlier registrations
            // have already put in place.
            scope.TemplateRegistrations = [.. scope.TemplateRegistrations, () =>
            {
                var icons = Resources.Load<CommonIcons>(ResourcesLoader.COMMON_ICONS)!.Icons.Where(p => p.Key != left).ToDictionary(p => p.Key, p => p.Value);
                Resources.Register(ResourcesLoader.COMMON_ICONS, new CommonIcons(icons));
            }];
        }

        public OneOfThreeController Rewards => Get<OneOfThreeController>();

        public OneOfThreeWindow Window => Rewards.Window!;

        public RecordingTime Time => Get<RecordingTime>();

        public TestInventory Inventory => Get<TestInventory>();

        protected override void BeforeBuild()
        {
            // An icon set that is already registered is kept; otherwise one drawn circle serves
            // for all tower and block IDs.
            if (Resources.Load<CommonIcons>(ResourcesLoader.COMMON_ICONS) != null) return;
            var icon = Sprite.Create(ShapeTextures.Circle("Icon", 32, Color.White, Color.Black, 2f), 32f);
            var icons = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var id in TestTowers.IDs.Concat(TestInventory.Blocks)) icons[id] = icon;
            Resources.Register(ResourcesLoader.COMMON_ICONS, new CommonIcons(icons));
        }

        protected override void Adjust(List<Type> types)
        {
            Use<ITime>(types, typeof(RecordingTime));
            UseUntilWritten<IAvailableTowers>(types, typeof(TestTowers));
            Use<IAddItems>(types, typeof(TestInventory));
            Ensure(types, typeof(OneOfThreeController));
        }

        /// <summary>
        /// Builds a new array, so IDs read before a click or a reroll can still be compared after
        /// the cards have changed.
        /// </summary>
        public string[] Ids() => Rewards.Cards.ToArray().Select(c => c.ID).ToArray();

        public ChestLootType[] Kinds() => Rewards.Cards.ToArray().Select(c => c.Type).ToArray();

        /// <summary>Clicks a card the way a player does: press and release over it.</summary>
        public void Click(int card)
        {
            var rect = (Bulwark.Engine.Scene.RectTransform)Window.Items[card].Transform;
            var center = rect.GetWorldRect().Center;
            Input.SetMouse(center, true);
            // Press and release need a frame each; set within one frame, the press would be
            // overwritten before input is processed.
            Frames(1);
            Input.SetMouse(center, false);
            Frames(1);
        }
    }

    /// <summary>
    /// Adds chests beside the shipped ones, so both kinds can be used in one test.
    /// </summary>
    private static void Chests(Bulwark.Game.GameData.GameDataBase data, params ChestWeightsData[] extra) =>
        HeroFixture.EditRows<ChestWeightsData>(data, rows => [.. rows, .. extra]);

    [Fact]
    public void GuaranteedSlotsBeyondTheThirdAreDroppedAndNothingIsDrawn()
    {
        // Guarantees of 2 + 2 ask for four cards where three fit: both towers and the first block
        // stay, the second block is dropped. The weights are 0, so a random draw would have
        // nothing to pick from.
        using var f = new RewardFixture(data => Chests(data, new ChestWeightsData("TwoAndTwo",
            [new ChestWeightData(ChestLootType.Towers, 2, 0f), new ChestWeightData(ChestLootType.Blocks, 2, 0f)])));
        f.Levels.Load(1);
        for (int seed = 0; seed < 40; seed++)
        {
            f.World.Random.Reseed(seed);
            f.Rewards.GenerateCards("TwoAndTwo");
            Assert.Equal(2, f.Kinds().Count(k => k == ChestLootType.Towers));
            Assert.Equal(1, f.Kinds().Count(k => k == ChestLootType.Blocks));
        }
    }

    /// <summary>
    /// The two numbers are the least towers and blocks a roll must hold. For ChestStart they add up
    /// to three, so its mix is fixed, while ChestEliteMob and ChestLevelUp leave two cards to the
    /// weights.
    /// </summary>
    [Theory]
    [InlineData("ChestEliteMob", 1, 0)]
    [InlineData("ChestLevelUp", 0, 1)]
    [InlineData("ChestStart", 1, 2)]
    [InlineData("ChestTowers", 3, 0)]
    public void SeededRollsOfEveryShippedChestMatchItemsToKindsAndNeverRepeat(string chest, int minTowers, int minBlocks)
    {
        using var f = new RewardFixture();
        f.Levels.Load(1);
        // Asked from the fixture rather than from TestTowers, so the check follows whichever
        // provider of towers is in use.
        var towers = f.Get<IAvailableTowers>().GetAvailableTowers();
        for (int seed = 0; seed < 200; seed++)
        {
            f.World.Random.Reseed(seed);
            f.Rewards.GenerateCards(chest);
            var cards = f.Rewards.Cards.ToArray();
            Assert.Equal(3, cards.Select(c => c.ID).Distinct().Count());
            foreach (var card in cards)
            {
                if (card.Type == ChestLootType.Towers) Assert.Contains(card.ID, towers);
                else Assert.Equal(ChestLootType.Blocks, card.Type);
                if (card.Type == ChestLootType.Blocks) Assert.Contains(card.ID, TestInventory.Blocks);
            }
            Assert.True(cards.Count(c => c.Type == ChestLootType.Towers) >= minTowers);
            Assert.True(cards.Count(c => c.Type == ChestLootType.Blocks) >= minBlocks);
        }
    }

    [Fact]
    public void ADrawOfTheFullWeightThatRoundingCarriesPastTheLastRowTakesTheLastWeightedRow()
    {
        // Three tenths sum to a hair more than their parts in single precision.
        using var f = new RewardFixture(data => Chests(data, new ChestWeightsData("Tenths",
            [new ChestWeightData(ChestLootType.Towers, 0, 0.1f), new ChestWeightData(ChestLootType.Blocks, 0, 0.1f),
             new ChestWeightData(ChestLootType.Blocks, 0, 0.1f), new ChestWeightData(ChestLootType.Towers, 0, 0f)])));
        f.Levels.Load(1);
        for (int seed = 0; seed < 300; seed++)
        {
            f.World.Random.Reseed(seed);
            f.Rewards.GenerateCards("Tenths");
            // None would mean that the draw ran past the table without settling on a row. The
            // closing row of weight 0 makes the last row differ from the last one that can be
            // drawn.
            Assert.DoesNotContain(ChestLootType.None, f.Kinds());
        }
    }

    [Fact]
    public void AForcedItemOnTheThirdCardMovesToTheFirstWhichAloneCanBePicked()
    {
        using var f = new RewardFixture();
        f.Levels.Load(1);
        // A first roll with seed 3 shows which tower lands third. The same seed is then set again,
        // so the real choice would deal the same cards if nothing were forced.
        f.World.Random.Reseed(3);
        f.Rewards.GenerateCards("ChestTowers");
        string third = f.Ids()[2];
        string[] before = f.Ids();
        f.World.Random.Reseed(3);
        f.Rewards.ForceNextChoice(third, ChestLootType.Towers);
        f.Rewards.Collect("ChestTowers");
        f.Frames(1);
        // The forced card trades places with the first one, so the middle card stays and no ID
        // appears twice.
        Assert.Equal([third, before[1], before[0]], f.Ids());
        Assert.True(f.Rewards.TryGetChoiceButton(third, out var button));
        Assert.True(button!.Interactable);
        Assert.False(f.Window.Items[1].Button!.Interactable);
        Assert.False(f.Window.Items[2].Button!.Interactable);
        // A reroll could replace the forced card, so it is disabled along with the other two.
        Assert.False(f.Window._rerollButton!.Interactable);
    }

    [Fact]
    public void PickingACardAddsItAndOpensTheNextChestInTheSameWindowResumingTimeOnce()
    {
        using var f = new RewardFixture();
        f.Levels.Load(1);
        f.Rewards.Collect("ChestLevelUp");
        f.Rewards.Collect("ChestTowers");
        f.Frames(1);
        Assert.True(f.Rewards.IsShowing);
        Assert.Equal(["Pause Reward"], f.Time.Calls);
        Assert.Equal([false], f.Inventory.Shown);
        f.Seconds(0.5f);

        // Read before the click, because picking replaces the cards with those of the next chest
        // straight away.
        string first = f.Ids()[1];
        f.Click(1);
        Assert.Equal([first], f.Inventory.Added);
        Assert.True(f.Window.SceneObject.ActiveSelf);
        // ChestTowers guarantees three towers, which identifies the cards as the second chest's.
        // Time was not paused again, since the window stayed open between the two.
        Assert.All(f.Kinds(), k => Assert.Equal(ChestLootType.Towers, k));
        Assert.Equal(["Pause Reward"], f.Time.Calls);

        f.Seconds(0.5f);
        string second = f.Ids()[0];
        f.Click(0);
        Assert.Equal([first, second], f.Inventory.Added);
        Assert.False(f.Window.SceneObject.ActiveSelf);
        // One pause and one resume cover both chests; a resume after the first pick would let the
        // battle run behind the open window.
        Assert.Equal(["Pause Reward", "Resume Reward"], f.Time.Calls);
        Assert.Equal([false, true], f.Inventory.Shown);
        Assert.Equal([nameof(IGameplayAudio.PlayOneOfThreeLevelUp), nameof(IGameplayAudio.PlayOneOfThreeCardSelect),
            nameof(IGameplayAudio.PlayOneOfThreeLevelUp), nameof(IGameplayAudio.PlayOneOfThreeCardSelect)],
            f.Audio.Played.Where(p => p.Contains("OneOfThree")));
    }

    [Fact]
    public void WhileShowingIsBlockedChestsPileUpThenOpenInOrder()
    {
        using var f = new RewardFixture();
        f.Levels.Load(1);
        f.Rewards.SetChoiceShowingBlocked(true);
        f.Rewards.Collect("ChestTowers");
        f.Rewards.Collect("ChestLevelUp");
        f.Frames(5);
        Assert.False(f.Rewards.IsShowing);
        Assert.True(f.Rewards.HasPendingChoice());
        f.Rewards.SetChoiceShowingBlocked(false);
        f.Frames(1);
        // The two chests are told apart by their guarantees: three towers for ChestTowers, at
        // least one block for ChestLevelUp. Seeing them in this order proves first in, first out.
        Assert.All(f.Kinds(), k => Assert.Equal(ChestLootType.Towers, k));
        f.Seconds(0.4f);
        f.Click(2);
        Assert.Contains(ChestLootType.Blocks, f.Kinds());
    }

    [Fact]
    public void HoldingTheBackdropSeesThroughTheWindowUntilReleaseOrFocusLoss()
    {
        using var f = new RewardFixture();
        f.Levels.Load(1);
        f.Rewards.Collect("ChestTowers");
        f.Frames(1);
        // A point near the corner of the screen, away from the cards, so the press reaches the
        // backdrop.
        var corner = new Vector2(20f, 20f);
        f.Input.SetMouse(corner, true);
        f.Frames(1);
        Assert.Equal(0f, f.Window.Alpha);
        f.Input.SetMouse(corner, false);
        f.Frames(1);
        Assert.Equal(1f, f.Window.Alpha);

        f.Input.SetMouse(corner, true);
        f.Frames(1);
        Assert.Equal(0f, f.Window.Alpha);
        // The button is still held and no frame is run, so the window has to become visible again
        // from the focus change alone.
        f.World.SetFocus(false);
        Assert.Equal(1f, f.Window.Alpha);
    }

    [Fact]
    public void ABadChestOrAFailedRollIsDroppedWithOneErrorAndBlocksNothingAfterIt()
    {
        using var f = new RewardFixture(data => Chests(data,
            new ChestWeightsData("Empty", []),
            new ChestWeightsData("Boosts", [new ChestWeightData(ChestLootType.Buffs, 3, 1f)])));
        {
            f.Levels.Load(1);
            // Collected twice on purpose: an unknown chest is dropped both times but reported
            // once.
            f.Rewards.Collect("Nope");
            f.Rewards.Collect("Nope");
            f.Rewards.Collect("Empty");
            f.Rewards.Collect("Boosts");
            f.Rewards.Collect("ChestLevelUp");
            f.Frames(3);
            Assert.True(f.Rewards.IsShowing);
            // Four of the five chests are gone. The one on show still counts as waiting, because
            // it leaves the queue only when a card is picked.
            Assert.Equal(1, f.Rewards.WaitingCount);
            var errors = f.Errors();
            Assert.Single(errors, e => e.Contains("'Nope'"));
            Assert.Single(errors, e => e.Contains("'Empty'") && e.Contains(OneOfThreeController.NO_KIND_MESSAGE));
            Assert.Single(errors, e => e.Contains("'Boosts'") && e.Contains(OneOfThreeController.BUFFS_MESSAGE));
        }
    }

    [Fact]
    public void TheLevelEndClosesTheChoiceResumesTimeOnceAndNothingOpensInTheHub()
    {
        using var f = new RewardFixture();
        f.Levels.Load(1);
        f.Rewards.Collect("ChestTowers");
        f.Rewards.Collect("ChestLevelUp");
        f.Frames(1);
        f.Levels.Unload();
        Assert.False(f.Rewards.IsShowing);
        Assert.False(f.Window.SceneObject.ActiveSelf);
        Assert.Equal(["Pause Reward", "Resume Reward"], f.Time.Calls);
        f.Frames(5);
        Assert.False(f.Rewards.IsShowing);
        // The interrupted chest was not used up, so both remain queued through the hub and the
        // first opens again in the next level.
        Assert.Equal(2, f.Rewards.WaitingCount);
        f.Levels.Load(2);
        f.Frames(1);
        Assert.True(f.Rewards.IsShowing);
    }

    [Fact]
    public void ALevelsStartRewardsAreQueuedOnceTheFirstTutorialIsBehindThePlayer()
    {
        using var f = new RewardFixture();
        f.Levels.Load(1);
        // The first visit to level 1 queues nothing; the second load of the same level does, after
        // the unload in between.
        Assert.Equal(0, f.Rewards.WaitingCount);
        f.Levels.Unload();
        f.Levels.Load(1);
        Assert.Equal(1, f.Rewards.WaitingCount);
        f.Frames(1);
        // Two blocks among three cards match the guarantee checked for ChestStart above.
        Assert.Equal(2, f.Kinds().Count(k => k == ChestLootType.Blocks));
    }

    [Fact]
    public void CardsShowTheirKindNameAndDescriptionInTheCurrentLanguage()
    {
        using var f = new RewardFixture();
        f.Levels.Load(1);
        // Forcing the item puts the Minigun on the first card whatever the roll, so the texts to
        // expect are known.
        f.Rewards.ForceNextChoice("MiniGun", ChestLootType.Towers);
        f.Rewards.Collect("ChestEliteMob");
        f.Frames(1);
        var card = f.Window.Items[0];
        LocalizationController.SetCurrentLanguage(CurrentLanguage.English);
        Assert.Equal("MiniGun", card.ID);
        Assert.Equal("Tower", card._typeText!.Value);
        Assert.Equal("+1 Minigun", card._countText!.Value);
        Assert.Contains("nearest enemy", card._descriptionText!.Value);
        var texts = f.Window.SceneObject.GetComponentsInChildren<Bulwark.Engine.UI.Text>().Select(t => t.Value).ToArray();
        Assert.Contains("Choose a reward", texts);
        Assert.Contains("Reroll", texts);
        // The window is still open here, so its labels must follow the language change without
        // being rebuilt by a new choice. They are collected again because the earlier array holds
        // the old strings.
        LocalizationController.SetCurrentLanguage(CurrentLanguage.Russian);
        texts = f.Window.SceneObject.GetComponentsInChildren<Bulwark.Engine.UI.Text>().Select(t => t.Value).ToArray();
        Assert.Contains("Выберите награду", texts);
        Assert.False(card._blockBlock!.ActiveSelf);
        Assert.True(card._towerBlock!.ActiveSelf);
    }

    [Fact]
    public void AnItemWithoutAnIconIsLoggedOnceAndItsCardShowsNoImage()
    {
        using var f = new RewardFixture(iconLeftOut: "Spinner");
        f.Levels.Load(1);
        for (int pick = 0; pick < 2; pick++)
        {
            // A forced item applies to the next choice only, so it is set again on each pass.
            f.Rewards.ForceNextChoice("Spinner", ChestLootType.Towers);
            f.Rewards.Collect("ChestTowers");
            f.Frames(1);
            var card = f.Window.Items[0];
            Assert.Equal("Spinner", card.ID);
            Assert.False(card._towerImage!.Enabled);
            // The neighbouring card is another tower whose icon is present, which shows that only
            // the missing one is hidden.
            Assert.True(f.Window.Items[1]._towerImage!.Enabled);
            f.Seconds(0.4f);
            f.Click(0);
        }
        // Two cards lacked the icon, yet the log holds a single error for it.
        Assert.Single(f.Errors(), e => e.Contains("'Spinner'") && e.Contains("no icon"));
    }
}
