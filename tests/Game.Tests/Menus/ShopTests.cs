/*
 * Plays the shop through its real buttons in a headless game and checks what a purchase does to
 * the rows, the balances, the save file, the recorded analytics and the screen underneath. A
 * typical test sets prices and balances first, opens the shop from the loadout, switches to a tab,
 * buys a row and compares the player data in memory with the copy read back from disk. Prices and
 * accessories are changed before opening because the rows of every tab are built at that moment.
 * ShopFixture does the pressing and the waiting.
 */
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Content.Characters;
using KelvoChase.Game.Content.Interface;
using KelvoChase.Game.App.Scenes;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;
using KelvoChase.Game.App;
using KelvoChase.Tests.Shared;
using KelvoChase.Game.Shop;

namespace KelvoChase.Game.Tests.Menus;

public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so every test starts with its own game and
    /// its own recorded events.
    /// </summary>
    private readonly ShopFixture m_Shop = new();

    public void Dispose() => m_Shop.Dispose();

    private PlayerData Data => m_Shop.Data;

    private ShopUI Open() => m_Shop.OpenFrom(m_Shop.Game.Scene.Loadout.inventoryCanvas!);

    /// <summary>
    /// Copies the matching events at the time of the call, so it has to be called again after a
    /// further action to see what that added.
    /// </summary>
    private List<Dictionary<string, object?>> Events(string name) =>
        m_Shop.Analytics.Events.Where(e => e.Name == name).Select(e => e.Fields).ToList();

    /// <summary>
    /// Reads the file back instead of trusting the data in memory, so an assertion on the result
    /// shows that the purchase was really written. A status other than OK fails the test here,
    /// before the null-forgiving return.
    /// </summary>
    private PlayerData Saved()
    {
        Assert.Equal(SaveReadStatus.OK, SaveFile.TryReadFile(Data.saveFile, out PlayerData? saved).status);
        return saved!;
    }

    [Fact]
    public void The_shop_opens_over_the_loadout_on_the_power_ups_with_the_balances_and_one_store_opened_event()
    {
        Data.SetBalance(coins: 1234, premium: 7);
        // Starting the game records events too; with the list emptied, the single store_opened
        // below must come from this opening.
        m_Shop.Analytics.Events.Clear();

        ShopUI shop = Open();

        // The main scene stays loaded and the loadout stays the top state: the shop is a scene
        // laid over them, not a state of its own.
        Assert.NotNull(SceneManager.GetScene(MainScene.k_Name));
        Assert.Equal("Loadout", m_Shop.Game.Manager.topState!.GetName());
        Assert.Single(Events("store_opened"));
        Assert.Equal(AnalyticsStoreType.SOFT, Events("store_opened")[0]["store_type"]);
        Assert.False(shop.cheatButton!.Interactable);
        Assert.Equal(("1,234", "7"), (shop.coinCounter!.Content, shop.premiumCounter!.Content));
        Assert.Same(shop.itemList, shop.openList);
        Assert.Equal(UiKit.Accent, ShopFixture.ButtonOn(shop.SceneObject, "Power-ups Tab").GetComponent<Engine.UI.Image>()!.Color);

        // Only the kinds the power-up catalogue lists, in kind order: never NONE or MAX_COUNT.
        List<ShopItemListItem> rows = ShopFixture.Rows(shop.itemList!);
        string[] expected = new[] { Consumable.ConsumableType.COIN_MAG, Consumable.ConsumableType.SCORE_MULTIPLAYER, Consumable.ConsumableType.INVINCIBILITY, Consumable.ConsumableType.EXTRALIFE }
            .Select(t => ConsumableDatabase.GetConsumbale(t)!.GetConsumableName()).ToArray();
        Assert.Equal(expected, rows.Select(r => r.nameText!.Content));
        Assert.All(rows, r => Assert.True(r.countText!.SceneObject.ActiveInHierarchy));
        Assert.All(rows, r => Assert.Equal("0", r.countText!.Content));
    }

    /// <summary>
    /// The cases sit on either side of the limit: 100 coins pay a price of 100, 99 do not. Each
    /// currency is judged alone for its colour but both are needed for the button: with 800 coins
    /// and 1 premium against 750 and 2, only the premium price turns red, yet the button is off.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, bool, bool> Affordability => new()
    {
        // coins, premium, coin price, premium price: button on, coin price red, premium price red
        { 100, 0, 100, 0, true, false, false },
        { 99, 0, 100, 0, false, true, false },
        { 0, 5, 0, 5, true, false, false },
        { 0, 4, 0, 5, false, false, true },
        { 800, 1, 750, 2, false, false, true },
        { 700, 2, 750, 2, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Affordability))]
    public void A_price_above_the_balance_turns_red_and_switches_the_button_off_and_one_equal_to_it_can_be_paid(
        int coins, int premium, int cost, int premiumCost, bool buyable, bool coinRed, bool premiumRed)
    {
        // The catalogue entry itself is changed, and before Open, because the riders' rows take
        // their prices when the shop is built.
        Character juno = CharacterDatabase.GetCharacter(RiderContent.k_SecondRider)!;
        (juno.cost, juno.premiumCost) = (cost, premiumCost);
        Data.SetBalance(coins: coins, premium: premium);
        Open();
        ShopItemListItem row = ShopFixture.Row(m_Shop.OpenTab("Riders"), RiderContent.k_SecondRider);

        Assert.Equal(buyable, row.buyButton!.Interactable);
        Assert.Equal(coinRed ? row.unaffordableColor : row.affordableColor, row.pricetext!.Color);
        Assert.Equal(premiumRed ? row.unaffordableColor : row.affordableColor, row.premiumText!.Color);
        // A premium price of 0 hides its group altogether, as in the first two cases, while its
        // text keeps the affordable colour.
        Assert.Equal(premiumCost >= 1, row.premiumGroup!.ActiveSelf);
        // Only the two cases that can be paid go on to buy. Both spend the balance down to exactly
        // zero, such as 100 - 100 coins.
        if (!buyable)
            return;

        m_Shop.Buy(row);
        Assert.Equal((coins - cost, premium - premiumCost), (Data.coins, Data.premium));
        Assert.Contains(RiderContent.k_SecondRider, Saved().characters);
    }

    [Fact]
    public void The_premium_only_rider_is_bought_with_one_premium_spend_and_its_rebuilt_row_reads_owned()
    {
        Data.SetBalance(coins: 0, premium: 5);
        Open();
        ShopList riders = m_Shop.OpenTab("Riders");
        ShopItemListItem row = ShopFixture.Row(riders, RiderContent.k_ThirdRider);
        Assert.True(row.premiumGroup!.ActiveSelf);
        Assert.Equal("5", row.premiumText!.Content);
        // The text's parent holds the whole coin price, so a rider sold for premium alone shows no
        // coin amount at all.
        Assert.False(row.pricetext!.Transform.Parent!.SceneObject.ActiveSelf);
        // Emptied after the tab is open, so only what the purchase itself records is counted.
        m_Shop.Analytics.Events.Clear();

        m_Shop.Buy(row);
        // Buying a rider rebuilds the list, and the new rows load over several frames; without
        // this wait the lookup below could find none.
        m_Shop.Settle();

        Assert.Equal((0, 0), (Data.coins, Data.premium));
        var acquired = Assert.Single(Events("item_acquired"));
        var spent = Assert.Single(Events("item_spent"));
        Assert.Equal((RiderContent.k_ThirdRider, Wallet.k_NonConsumableType, "store"), ((string)acquired["item_id"]!, (string)acquired["item_type"]!, (string)acquired["context"]!));
        // The recorded balance is the one left after paying: 5 premium less 5 is 0.
        Assert.Equal((AnalyticsCurrency.PREMIUM, 5, 0), ((AnalyticsCurrency)spent["currency"]!, (int)spent["amount"]!, (int)spent["balance"]!));
        // The shared id is what ties the item gained to the currency spent for it.
        Assert.Equal(acquired["transaction_id"], spent["transaction_id"]);
        Assert.Contains(RiderContent.k_ThirdRider, Saved().characters);

        // The old row object is no longer part of the list, so the row is looked up by name again.
        // The count of 3 shows that the rebuild replaced the rows and did not add a second set.
        ShopItemListItem rebuilt = ShopFixture.Row(riders, RiderContent.k_ThirdRider);
        Assert.NotSame(row, rebuilt);
        Assert.Equal(3, ShopFixture.Rows(riders).Count);
        Assert.False(rebuilt.buyButton!.Interactable);
        Assert.Equal("Owned", rebuilt.buyLabel!.Content);
        Assert.Same(rebuilt.disabledButtonSprite, rebuilt.buyImage!.Sprite);
    }

    [Fact]
    public void A_power_up_bought_raises_its_count_and_every_row_checks_the_balances_again_without_a_rebuild()
    {
        // Enough for the invincibility and nothing more that costs premium.
        Data.SetBalance(coins: 1300, premium: 2);
        ShopUI shop = Open();
        List<ShopItemListItem> before = ShopFixture.Rows(shop.itemList!);
        ShopItemListItem invincible = ShopFixture.Row(shop.itemList!, "Invincible");
        ShopItemListItem life = ShopFixture.Row(shop.itemList!, "Life");
        // On before the purchase and off after it: the later check on this row means something
        // only if it could be paid for at first.
        Assert.True(life.buyButton!.Interactable);

        m_Shop.Buy(invincible);

        // The same row objects in the same order, unlike after buying a rider, where the list is
        // built again.
        Assert.Equal(before, ShopFixture.Rows(shop.itemList!));
        // One refresh action for each of the four rows; a higher number would mean that the
        // purchase had registered some of them twice.
        Assert.Equal(4, shop.itemList!.refreshActionCount);
        Assert.Equal("1", invincible.countText!.Content);
        Assert.Equal(1, Data.consumables[Consumable.ConsumableType.INVINCIBILITY]);
        Assert.Equal(1, Saved().consumables[Consumable.ConsumableType.INVINCIBILITY]);
        Assert.False(life.buyButton.Interactable);
        Assert.Equal(life.unaffordableColor, life.premiumText!.Color);
        Assert.Equal(life.unaffordableColor, life.pricetext!.Color);
        // 300 coins are left after the purchase and still cover the magnet, so each row is judged
        // on its own price and not switched off along with the rest.
        Assert.True(ShopFixture.Row(shop.itemList!, "Magnet").buyButton!.Interactable);

        // The counters run down to the new balance rather than jumping there.
        Assert.True(shop.shownBalances.coins > Data.coins);
        // The counters move as frames pass, so the test steps one second of game time before
        // expecting them to have reached 300 and 0.
        m_Shop.Game.Host.StepSeconds(1f);
        Assert.Equal((300, 0), shop.shownBalances);
        Assert.Equal("300", shop.coinCounter!.Content);
    }

    [Fact]
    public void The_accessory_tab_heads_each_rider_with_accessories_by_name_and_records_a_bought_one_as_rider_colon_accessory()
    {
        // A rider without accessories gets no header.
        CharacterDatabase.GetCharacter(RiderContent.k_SecondRider)!.accessories = Array.Empty<CharacterAccessories>();
        Data.SetBalance(coins: 2000);
        ShopUI shop = Open();
        ShopList list = m_Shop.OpenTab("Accessories");

        // Builds the whole list in order: a header with the rider's name, then that rider's
        // accessories. The second rider was stripped of accessories above, so the third follows
        // the first directly.
        var expected = new List<string> { RiderContent.k_FirstRider };
        // "None", the loadout's empty choice, is not sold.
        expected.AddRange(RiderContent.AccessoriesOf(RiderContent.k_FirstRider).Where(a => a != RiderContent.k_NoAccessory));
        expected.Add(RiderContent.k_ThirdRider);
        expected.AddRange(RiderContent.AccessoriesOf(RiderContent.k_ThirdRider).Where(a => a != RiderContent.k_NoAccessory));
        List<ShopItemListItem> rows = ShopFixture.Rows(list);
        Assert.Equal(expected, rows.Select(r => r.nameText!.Content));
        // A header is a row without a buy button, which is how headers and goods are told apart
        // here; two riders are left with accessories, hence two.
        Assert.Equal(2, rows.Count(r => r.buyButton is null));
        Assert.All(rows.Where(r => r.buyButton is not null), r => Assert.NotNull(r.icon!.Sprite));

        ShopItemListItem ears = rows.Single(r => r.nameText!.Content == RiderContent.k_Ears);
        m_Shop.Buy(ears);

        // The rider is part of the key because different riders can have accessories of the same
        // name.
        string compound = RiderContent.k_FirstRider + ":" + RiderContent.k_Ears;
        Assert.Contains(compound, Data.characterAccessories);
        Assert.Contains(compound, Saved().characterAccessories);
        Assert.Equal(compound, Assert.Single(Events("item_acquired"))["item_id"]);
        Assert.Equal(rows, ShopFixture.Rows(list));
        Assert.Equal("Owned", ears.buyLabel!.Content);
        // The ears cost 1500 of the 2000 coins.
        Assert.Equal(500, Data.coins);
        // The purchase is named by the accessory alone, not the record's rider:accessory.
        Assert.Equal(RiderContent.k_Ears + " is yours!", shop.purchaseNote!.Content);
        Assert.True(shop.purchaseNote.Transform.Parent!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_window_are_not_seen_by_the_interface_probe_even_where_they_lie_on_the_screen()
    {
        Open();
        ShopList list = m_Shop.OpenTab("Accessories");
        Engine.UI.ScrollRect scroll = list.listRoot!.GetComponentInParent<Engine.UI.ScrollRect>()!;
        // No accessories are removed in this test, so the second rider has a header to scroll out
        // of view.
        ShopItemListItem header = ShopFixture.Rows(list).Single(r => r.nameText!.Content == RiderContent.k_SecondRider);

        // Scrolled so the header sits just above the window, under the tabs, still on the screen.
        float windowTop = scroll.RectTransform!.GetWorldRect().YMax;
        // World Y grows upwards and scrolling down lifts the content. With a window top of 400 and
        // a header bottom of 250, scrolling to 400 + 10 - 250 = 160 lifts the header's bottom to
        // 410, 10 above the window. This relies on the list starting unscrolled.
        scroll.ScrollTo(windowTop + 10f - header.GetComponent<Engine.UI.RectTransform>()!.GetWorldRect().Y);
        Engine.UI.Rect shown = header.GetComponent<Engine.UI.RectTransform>()!.GetWorldRect();
        // Guards the setup: were the header off the screen, the probe would miss it for that
        // reason and the test would prove nothing about the window's clipping.
        Assert.True(shown.Y > windowTop && shown.YMax < Engine.UI.Canvas.ScreenSize.Y);

        Assert.DoesNotContain(RiderContent.k_SecondRider, InterfaceProbe.VisibleTexts());
        // A header still inside the window has to be reported, otherwise a probe that saw nothing
        // would pass as well.
        Assert.Contains(RiderContent.k_ThirdRider, InterfaceProbe.VisibleTexts());
    }

    [Fact]
    public void With_no_rider_having_accessories_the_accessory_tab_is_empty()
    {
        foreach (Character c in CharacterDatabase.dictionary!.Values)
            c.accessories = Array.Empty<CharacterAccessories>();
        Open();
        Log.ClearHistory();

        ShopList list = m_Shop.OpenTab("Accessories");

        Assert.Empty(ShopFixture.Rows(list));
        // Having nothing to sell is a normal state of the tab, not a failed load, so it must not
        // log a warning.
        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void An_accessory_bought_in_the_shop_can_be_worn_in_the_loadout_which_shows_its_picture()
    {
        LoadoutState loadout = m_Shop.Game.Scene.Loadout;
        Character kelvo = CharacterDatabase.GetCharacter(RiderContent.k_FirstRider)!;
        // Nothing worn shows the fourth accessory, with its own picture.
        Assert.Same(kelvo.accessories[3].accessoryIcon, loadout.accessoryIconDisplay!.Sprite);
        // With no accessory owned there is nothing to step through, so the arrows stay hidden
        // until the purchase.
        Assert.False(loadout.areAccessoryArrowsShown);
        Data.SetBalance(coins: 1500);
        ShopUI shop = Open();
        // The first rider's ears come first: its header heads the list.
        m_Shop.Buy(ShopFixture.Rows(m_Shop.OpenTab("Accessories")).First(r => r.nameText!.Content == RiderContent.k_Ears));

        m_Shop.Press(ShopFixture.ButtonOn(shop.SceneObject, "Close"));
        // Waits for both effects of closing: the shop's scene is gone, and the loadout has taken
        // in the purchase and shows its arrows.
        Assert.True(m_Shop.Game.Host.StepUntil(() => m_Shop.Shop is null && loadout.areAccessoryArrowsShown, 120));
        // The ears are the only accessory owned, so a single step to the right reaches them, at
        // index 1 of the rider's accessories.
        m_Shop.Press(ShopFixture.ButtonOn(loadout.accessoriesSelector!.SceneObject, "Right"));

        Assert.Equal(RiderContent.k_Ears, loadout.shownAccessoryName);
        Assert.NotNull(kelvo.accessories[1].accessoryIcon);
        Assert.Same(kelvo.accessories[1].accessoryIcon, loadout.accessoryIconDisplay.Sprite);
        Assert.True(loadout.accessoryIconDisplay.Enabled);
    }

    /// <summary>
    /// The same missing template gives a different message in each tab, and the accessory tab
    /// depends on two templates, so it appears twice.
    /// </summary>
    public static TheoryData<string, string, string> MissingTemplates => new()
    {
        // tab, failing template, the warning of each row that cannot load
        { "Power-ups", ShopRows.k_ItemKey, "Unable to load item shop list Shop/ItemRow." },
        { "Riders", ShopRows.k_ItemKey, "Unable to load character shop list Shop/ItemRow." },
        { "Themes", ShopRows.k_ItemKey, "Unable to load theme shop list Shop/ItemRow." },
        { "Accessories", ShopRows.k_ItemKey, "Unable to load shop accessory list Shop/ItemRow." },
        { "Accessories", ShopRows.k_HeaderKey, "Unable to load header Shop/Header." },
    };

    [Theory]
    [MemberData(nameof(MissingTemplates))]
    public void A_row_that_cannot_load_is_left_out_with_its_warning(string tab, string failing, string warning)
    {
        // Every tab is built as the shop opens, so the template is missing from before then.
        AssetLoader.FailKey(failing);
        Log.ClearHistory();
        // With the row template missing, the first tab may never get a row. Waiting for one would
        // fail the test with "the shop never opened" before the tab in question is looked at.
        m_Shop.OpenFrom(m_Shop.Game.Scene.Loadout.inventoryCanvas!, waitForRows: false);

        ShopList list = m_Shop.OpenTab(tab);

        string[] warnings = Log.History.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToArray();
        Assert.Contains(warning, warnings);
        // The opening must not go wrong in any other way: every warning has to be about a load
        // that failed.
        Assert.All(warnings, w => Assert.StartsWith("Unable to load ", w));
        if (failing == ShopRows.k_HeaderKey)
        {
            // The first missing header ends the list: nothing else was asked for.
            Assert.Single(warnings);
            Assert.Empty(ShopFixture.Rows(list));
        }
        else if (tab == "Accessories")
        {
            // Headers still come; every accessory row is missing.
            Assert.All(ShopFixture.Rows(list), r => Assert.Null(r.buyButton));
            // One header for each of the three riders, none of them lost because the rows beneath
            // failed.
            Assert.Equal(3, ShopFixture.Rows(list).Count);
        }
        else
        {
            Assert.Empty(ShopFixture.Rows(list));
        }
    }

    [Fact]
    public void Every_tab_is_built_with_the_shop_and_a_tab_pressed_later_shows_its_rows_checked_against_the_balances_again()
    {
        // The second rider costs what the invincibility leaves less than.
        Character juno = CharacterDatabase.GetCharacter(RiderContent.k_SecondRider)!;
        (juno.cost, juno.premiumCost) = (1000, 0);
        Data.SetBalance(coins: 1300, premium: 2);
        ShopUI shop = Open();
        m_Shop.Settle();
        List<ShopItemListItem> powerUps = ShopFixture.Rows(shop.itemList!);
        ShopItemListItem rider = ShopFixture.Row(shop.characterList!, RiderContent.k_SecondRider);
        // The riders' list is still hidden at this point, yet its row can already be found and
        // checked, so it was filled without its tab being pressed.
        Assert.False(shop.characterList!.SceneObject.ActiveSelf);
        Assert.True(rider.buyButton!.Interactable);
        // The hidden theme list also has its refresh actions in place, one for each of its three
        // rows.
        Assert.Equal(3, shop.themeList!.refreshActionCount);

        m_Shop.Buy(ShopFixture.Row(shop.itemList!, "Invincible"));
        // Pressing the tab shows the list that already exists; it does not create another.
        Assert.Same(shop.characterList, m_Shop.OpenTab("Riders"));

        Assert.False(shop.itemList!.SceneObject.ActiveSelf);
        Assert.Same(rider, ShopFixture.Row(shop.characterList, RiderContent.k_SecondRider));
        // The purchase left 300 coins of 1300, less than the rider's 1000, so the row found
        // affordable above is now off.
        Assert.False(rider.buyButton.Interactable);
        Assert.Equal(rider.unaffordableColor, rider.pricetext!.Color);
        Assert.NotEqual(UiKit.Accent, ShopFixture.ButtonOn(shop.SceneObject, "Power-ups Tab").GetComponent<Engine.UI.Image>()!.Color);

        // Back on the first tab: the same rows, each still checking the balances.
        m_Shop.OpenTab("Power-ups");
        Assert.Equal(powerUps, ShopFixture.Rows(shop.itemList));
        // Still four after hiding and showing the tab: the rows' refresh actions neither pile up
        // nor get lost on the way.
        Assert.Equal(4, shop.itemList.refreshActionCount);
    }

    [Fact]
    public void Free_and_owned_items_and_items_not_for_sale()
    {
        // A theme the catalogue does not sell gets no row (rather than a price of 2147483647).
        // Theme assets live as long as the app: the price is put back for the other tests.
        ThemeData night = ThemeDatabase.GetThemeData("Night")!;
        (int cost, int premium) = (night.cost, night.premiumCost);
        (night.cost, night.premiumCost) = (int.MaxValue, int.MaxValue);
        try
        {
            Open();
            ShopList themes = m_Shop.OpenTab("Themes");

            // Night drops out because both its prices are int.MaxValue, which leaves the other two
            // in their order.
            Assert.Equal(new[] { "Day", "Dusk" }, ShopFixture.Rows(themes).Select(r => r.nameText!.Content));
            ShopItemListItem day = ShopFixture.Row(themes, "Day");
            // The price text and the button label are decided separately: Day reads "Free" as its
            // price and "Owned" on its button, which is off because there is nothing left to buy.
            Assert.Equal(("Free", "Owned", false), (day.pricetext!.Content, day.buyLabel!.Content, day.buyButton!.Interactable));
        }
        finally
        {
            (night.cost, night.premiumCost) = (cost, premium);
        }
    }

    [Fact]
    public void Escape_closes_the_shop_and_a_second_close_in_the_same_frame_asks_nothing_more()
    {
        Open();
        // The key is set before the step that should read it and reset straight after, so the
        // following step does not see Escape again.
        Engine.Input.KeyInput.Set(Engine.Input.GameKey.Escape, true, true);
        m_Shop.Game.Host.Step();
        Engine.Input.KeyInput.Reset();
        m_Shop.Game.Host.Step();
        Assert.Null(m_Shop.Shop);
        Assert.Equal("Loadout", m_Shop.Game.Manager.topState!.GetName());

        ShopUI shop = Open();
        Log.ClearHistory();
        // No frame is stepped between the two calls, so the second arrives while the first close
        // is still pending. It must neither fail nor log a warning, such as one for unloading a
        // scene twice.
        shop.CloseScene();
        shop.CloseScene();
        m_Shop.Game.Host.StepFrames(2);
        Assert.Null(m_Shop.Shop);
        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_shop_refreshes_the_loadout_only_when_the_loadout_is_on_top(bool overLoadout)
    {
        LoadoutState loadout = m_Shop.Game.Scene.Loadout;
        // The power-up selector shows only when the player owns a power-up, so it has to start
        // hidden for the magnet to make a visible difference.
        Data.consumables.Clear();
        Data.SetBalance(coins: 1000);
        if (!overLoadout)
        {
            // Leaving the loadout for a run and losing the last life brings up the game over
            // screen, the other place the shop can be opened from. Up to 600 steps are allowed for
            // it to appear.
            m_Shop.Game.StartRunAndMove(obstacles: false);
            m_Shop.Game.LoseLastLife();
            Assert.True(m_Shop.Game.Host.StepUntil(() => m_Shop.Game.Manager.topState!.GetName() == "GameOver", 60 * 10));
        }

        Assert.False(loadout.isPowerupSelectorShown);
        ShopUI shop = m_Shop.OpenFrom(overLoadout ? loadout.inventoryCanvas! : m_Shop.Game.Scene.GameOver.canvas!);
        m_Shop.Buy(ShopFixture.Row(shop.itemList!, "Magnet"));

        m_Shop.Press(ShopFixture.ButtonOn(shop.SceneObject, "Close"));
        m_Shop.Game.Host.Step();

        Assert.Null(SceneManager.GetScene(ShopScene.k_Name));
        // The magnet is owned in both cases, but only a loadout on top is refreshed. Over the game
        // over screen the selector stays as it was, hidden.
        Assert.Equal(overLoadout, loadout.isPowerupSelectorShown);
        Assert.Equal(overLoadout ? "Loadout" : "GameOver", m_Shop.Game.Manager.topState!.GetName());
    }
}
