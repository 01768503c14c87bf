/*
 * Plays the shop and the menu's sound switch through taps in the loaded game scene, with a
 * temporary folder as the save. A test that needs a given balance or look writes the settings file
 * with Save before it creates the scene, because the scene starts from that folder. Results are
 * checked in the panel's cards, the stored settings and the materials and hats on the runners. A
 * restart is played by disposing one scene and creating another on the same folder.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Vesk;
using Vesk.Shop;
using Vesk.UI;

namespace Game.Tests.Shop;

/// <summary>The shop of runner looks in the game scene, tapped as a player would, on a save of its own.</summary>
public sealed class LookShopTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "herdline-shop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Writes the settings file directly as a flat JSON object of integers, so a test can also
    /// start from values the game itself would not have stored.
    /// </summary>
    void Save(params (string Key, int Value)[] values)
    {
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, SettingsStore.FileName),
            "{" + string.Join(", ", values.Select(v => $"\"{v.Key}\": {v.Value}")) + "}");
    }

    /// <summary>
    /// These look up the current object on each use, so after a restart they give the second
    /// scene's shop and UI rather than the disposed ones.
    /// </summary>
    static LookShop Shop => LookShop.Instance!;
    static ShopPanel Panel => GameScene.UI.GetComponent<ShopPanel>()!;
    static MenuButtons Menu => GameScene.UI.GetComponent<MenuButtons>()!;

    /// <summary>
    /// The wait comes before the tap on the shop button, as in the other menu test. The caller owns
    /// the returned scene and disposes it.
    /// </summary>
    static GameScene Open(string data)
    {
        var scene = new GameScene(data);
        scene.Load();
        scene.Wait(1.2f);
        scene.Tap(Menu.shopButton!);
        Assert.True(Panel.IsOpen);
        return scene;
    }

    static void TapCard(GameScene scene, int index) => scene.Tap(Panel.Cards[index].button!);

    /// <summary>
    /// The material's name tells which look is worn. The path is fixed, so a renamed part of the
    /// model fails here with a null reference.
    /// </summary>
    static string Torso(SceneObject runner) => runner.Find("Model/Hips/Torso/Mesh")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name;

    /// <summary>
    /// Counts rather than looks for one, so a second hat put on top of the first would be noticed.
    /// </summary>
    static int Hats(SceneObject runner) => runner.Find("Model/Hips/Torso/Head")!.Children.Count(c => c.Name == LookShop.HatName);

    [Fact]
    public void The_shelf_shows_every_look_with_its_price_and_locks_those_the_balance_cannot_pay_for()
    {
        Save((SettingsKeys.CoinAmount, 100));
        using var scene = Open(_data);
        Assert.True(Shop.LookCount >= 8);
        Assert.Equal(Shop.LookCount, Panel.Cards.Count);
        Assert.Equal("100", Panel.balanceText!.text);
        for (int i = 0; i < Shop.LookCount; i++)
        {
            var look = Shop.Look(i)!;
            var card = Panel.Cards[i];
            Assert.Equal(look.title, card.title!.text);
            // Look 0 is the free one and is worn on a save that names no look, so its card shows
            // the equipped text and the price checks do not apply.
            if (i == 0)
            {
                Assert.Equal(0, look.price);
                Assert.Equal(ShopCard.EquippedText, card.StatusText);
                continue;
            }
            Assert.True(card.PriceShown);
            Assert.Equal(look.price.ToString(System.Globalization.CultureInfo.InvariantCulture), card.price!.text);
            // A price equal to the balance can still be paid: at 100 coins a look for 100 is not
            // locked and one for 101 would be.
            Assert.Equal(look.price > 100, card.Locked);
        }
    }

    [Fact]
    public void Buying_with_too_few_coins_changes_nothing()
    {
        Save((SettingsKeys.CoinAmount, 30));
        using var scene = Open(_data);
        // Starts at 1 to skip the free look. First throws if no look costs more than 30, so the
        // test cannot pass without trying a purchase.
        int dear = Enumerable.Range(1, Shop.LookCount - 1).First(i => Shop.Look(i)!.price > 30);
        // The whole settings are compared, which covers the balance, the owned looks and the worn
        // look together.
        var before = SettingsStore.Snapshot();
        var leader = GameScene.Manager.Character!.SceneObject;
        string torso = Torso(leader);

        TapCard(scene, dear);

        Assert.Equal(before, SettingsStore.Snapshot());
        Assert.False(Shop.Owns(dear));
        Assert.Equal(0, Shop.Equipped);
        Assert.Equal(torso, Torso(leader));
        Assert.True(Panel.Cards[dear].Locked);
        // Buying directly goes past the card, so this shows that the shop itself refuses and not
        // only the locked button.
        Assert.Equal(PurchaseResult.TooFewCoins, Shop.Buy(dear));
        Assert.Equal(before, SettingsStore.Snapshot());
    }

    [Fact]
    public void Buying_takes_exactly_the_price_dresses_leader_and_crowd_at_once_and_is_kept_across_a_restart()
    {
        Save((SettingsKeys.CoinAmount, 1000));
        // Kept outside the scene's block because the second scene is checked against the same look
        // and materials.
        int bought;
        string crowdMaterial, leaderMaterial;
        using (var scene = Open(_data))
        {
            // Needs a look with a hat, so that the hat counts below have something to find, and a
            // price that 1,000 coins cover.
            bought = Enumerable.Range(1, Shop.LookCount - 1).First(i => Shop.Look(i)!.hat is not null && Shop.Look(i)!.price is > 0 and <= 1000);
            var look = Shop.Look(bought)!;
            crowdMaterial = look.crowdMaterial!.Name;
            leaderMaterial = look.leaderMaterial!.Name;
            var leader = GameScene.Manager.Character!;
            // A runner already in the crowd changes with the leader.
            var runner = GameScene.Manager.ActiveLevelObject!.GetComponentsInChildren<Follower>(true).First();
            runner.StartFollow(leader.Boid!.BoidsBrain!, leader);
            Assert.Equal("Crowd", Torso(runner.SceneObject));

            TapCard(scene, bought);

            // The stored balance and the one the UI holds must both drop, by the price and no
            // more.
            Assert.Equal(1000 - look.price, SettingsStore.GetInt(SettingsKeys.CoinAmount));
            Assert.Equal(1000 - look.price, GameScene.UI.PersistantCoinAmount);
            Assert.True(Shop.Owns(bought));
            Assert.Equal(bought, Shop.Equipped);
            Assert.Equal(leaderMaterial, Torso(leader.SceneObject));
            Assert.Equal(crowdMaterial, Torso(runner.SceneObject));
            // Materials are checked before a step has run and hats after one.
            scene.Game.Step();
            Assert.Equal(1, Hats(leader.SceneObject));
            Assert.Equal(1, Hats(runner.SceneObject));
            Assert.Equal(ShopCard.EquippedText, Panel.Cards[bought].StatusText);

            // Tapping an owned look wears it and charges nothing.
            TapCard(scene, 0);
            scene.Game.Step();
            Assert.Equal(0, Shop.Equipped);
            Assert.Equal("Crowd", Torso(runner.SceneObject));
            Assert.Equal(0, Hats(runner.SceneObject));
            // Worn again so that the restart finds this look equipped; the balance still shows a
            // single payment.
            TapCard(scene, bought);
            Assert.Equal(1000 - look.price, SettingsStore.GetInt(SettingsKeys.CoinAmount));
        }
        // Saving must not leave its temporary file beside the settings.
        Assert.False(File.Exists(Path.Combine(_data, SettingsStore.FileName + ".tmp")));

        // Nothing is written by hand this time: the second scene has only what the first one saved
        // to find the look by.
        using (var again = new GameScene(_data))
        {
            again.Load();
            Assert.True(Shop.Owns(bought));
            Assert.Equal(bought, Shop.Equipped);
            Assert.Equal(leaderMaterial, Torso(GameScene.Manager.Character!.SceneObject));
            // A runner who joins in the next run takes the look.
            var leader = GameScene.Manager.Character!;
            var runner = GameScene.Manager.ActiveLevelObject!.GetComponentsInChildren<Follower>(true).First();
            runner.StartFollow(leader.Boid!.BoidsBrain!, leader);
            Assert.Equal(crowdMaterial, Torso(runner.SceneObject));
        }
    }

    [Theory]
    [InlineData(0, 5)]           // a worn look that is not owned falls back to the free one
    [InlineData(1 << 3, 99)]     // a look number past the shelf
    [InlineData(-1, -4)]         // nonsense in both
    public void A_save_naming_looks_not_owned_wears_the_free_look(int owned, int equipped)
    {
        Save((SettingsKeys.OwnedLooks, owned), (SettingsKeys.EquippedLook, equipped));
        using var scene = new GameScene(_data);
        scene.Load();
        // Look 0 counts as owned whatever the save says: the first case stores 0, with no bit set,
        // and it can still be worn.
        Assert.True(Shop.Owns(0));
        Assert.Equal(0, Shop.Equipped);
        Assert.Equal("Leader", Torso(GameScene.Manager.Character!.SceneObject));
    }

    /// <summary>
    /// No settings file is written first, so this also covers a start without a save, where sound
    /// is on.
    /// </summary>
    [Fact]
    public void The_sound_switch_on_the_main_menu_is_kept_across_a_restart()
    {
        using (var scene = new GameScene(_data))
        {
            scene.Load();
            scene.Wait(1.2f);
            Assert.Equal(MenuButtons.SoundOnText, Menu.muteLabel!.text);
            scene.Tap(Menu.muteButton!);
            Assert.Equal(MenuButtons.SoundOffText, Menu.muteLabel.text);
            Assert.Equal(1, SettingsStore.GetInt(SettingsKeys.Muted));
        }
        using (var again = new GameScene(_data))
        {
            again.Load();
            // Checked right after loading, before any tap, so the switch and its label must come
            // from the saved 1.
            Assert.True(PlayerSettings.Muted);
            Assert.Equal(MenuButtons.SoundOffText, Menu.muteLabel!.text);
            again.Wait(1.2f);
            again.Tap(Menu.muteButton!);
            Assert.False(PlayerSettings.Muted);
            Assert.Equal(0, SettingsStore.GetInt(SettingsKeys.Muted));
        }
    }
}
