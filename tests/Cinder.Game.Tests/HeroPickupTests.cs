/*
 * Follows coins and dropped items from their creation to the moment they pay. A coin hops, flies
 * to the gold counter and adds its gold one frame later, then goes back inactive to its pool; an
 * item leaves its list and is destroyed. Each test uses WAIT, so no fighting changes the gold, and
 * compares the gold before and after. Expected amounts come from GoldFor, which runs the real gold
 * rule and then restores the balance, so bonuses are included.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

public sealed class HeroPickupTests
{
    /// <summary>
    /// Takes a coin from the pool and starts it as the game would. The gold is set after Init, and
    /// the reuse test keeps that order too.
    /// </summary>
    private static CoinObject FieldCoin(HeroWorld w, float gold)
    {
        var coin = w.Dm.vCoinStorage.GetStorageObject()!;
        coin.Transform.LocalPosition = new Vector3(0.2f, 0.1f, 0);
        coin.SceneObject.SetActive(true);
        coin.Init(CoinGetType.None, false);
        coin.m_fGold = gold;
        return coin;
    }

    /// <summary>Where a pickup is drawn, in the design space.</summary>
    private static Vector3 Drawn(Transform t)
    {
        // World positions depend on the root's scaling, so they are converted to design units
        // before being compared with fixed numbers. Without a root the position is used as it is.
        var root = UIRoot.Find(t);
        return UIRoot.ToolkitToDesign(root?.WorldToToolkit(t.Position) ?? t.Position);
    }

    [Fact]
    public void A_coin_hops_flies_to_the_gold_counter_and_pays_on_the_frame_after()
    {
        using var w = new HeroWorld();
        w.Dm.m_eGameState = GameState.WAIT;
        long gold = w.Dm.m_nGold;
        var coin = FieldCoin(w, 49.75f);
        float launched = -1f;
        Vector3 lastDesign = default;
        // The condition also samples the coin after each frame. The position is stored only while
        // the coin is active, so the last value is where it was drawn just before paying.
        int frames = w.StepUntil(() =>
        {
            if (launched < 0 && coin.Complete) launched = Time.RealtimeSinceStartup;
            if (coin.SceneObject.ActiveSelf) lastDesign = Drawn(coin.Transform);
            return w.Dm.m_nGold != gold;
        }, 200);
        float took = Time.RealtimeSinceStartup - launched;
        Assert.InRange(took, 1.0f, 1.06f); // 0.3 s hop, 0.7 s flight, one more frame
        Assert.Equal(w.GoldFor(49), w.Dm.m_nGold - gold); // 49.75 pays 49 (and the bonuses on it)
        Assert.Equal(100f, lastDesign.X, 0);
        Assert.Equal(1250f, lastDesign.Y, 0);
        Assert.False(coin.SceneObject.ActiveSelf);
        Assert.Contains("Sound_GoldCreate", w.Sounds.Played);
    }

    [Fact]
    public void The_flight_runs_on_the_device_clock_not_the_game_speed()
    {
        using var w = new HeroWorld();
        w.Dm.m_eGameState = GameState.WAIT;
        w.Dm.GameSpeed = 3f;
        long gold = w.Dm.m_nGold;
        FieldCoin(w, 10);
        // Hop and flight take about 60 frames here as at speed 1; scaled by the game speed of 3
        // they would take about 20.
        Assert.InRange(w.StepUntil(() => w.Dm.m_nGold != gold, 200), 60, 64);
    }

    [Fact]
    public void A_coin_deactivated_mid_flight_pays_nothing_and_flies_again_when_reused()
    {
        using var w = new HeroWorld();
        w.Dm.m_eGameState = GameState.WAIT;
        long gold = w.Dm.m_nGold;
        var coin = FieldCoin(w, 30);
        // After 40 frames the 0.3 s hop is over and the coin is in its flight. The following 120
        // frames are more than the rest of it, so a late payment would show.
        w.Step(40);
        coin.SceneObject.SetActive(false);
        w.Step(120);
        Assert.Equal(gold, w.Dm.m_nGold);
        coin.SceneObject.SetActive(true);
        coin.Init(CoinGetType.None, false);
        coin.m_fGold = 30;
        w.StepUntil(() => w.Dm.m_nGold != gold, 200);
        // Exactly one payment is expected, so nothing of the broken-off flight may carry over into
        // the reused coin.
        Assert.Equal(gold + w.GoldFor(30), w.Dm.m_nGold);
    }

    [Fact]
    public void More_coins_than_the_pool_holds_lose_no_gold()
    {
        using var w = new HeroWorld();
        w.Dm.m_eGameState = GameState.WAIT;
        long gold = w.Dm.m_nGold;
        for (int i = 0; i < 60; i++) w.Dm.CreateCoin(Vector3.Zero, 150, 0, false); // 180 coins for a pool of 80
        w.Step(90);
        // GoldFor is taken per coin and then multiplied, because each coin is paid and rounded by
        // itself.
        Assert.Equal(gold + 180 * w.GoldFor(50), w.Dm.m_nGold); // 60 bursts of three coins of 50
    }

    [Fact]
    public void Fast_collection_of_a_coin_already_flying_changes_nothing()
    {
        using var w = new HeroWorld();
        w.Dm.m_eGameState = GameState.WAIT;
        var coin = FieldCoin(w, 5);
        w.Step(2);
        Assert.True(coin.Complete);
        coin.FastGetCoin();
        // Read after the fast collection, so a payment made at once would be missing from the
        // later difference and fail the test.
        long gold = w.Dm.m_nGold;
        w.Step(90);
        Assert.Equal(gold + w.GoldFor(5), w.Dm.m_nGold);
    }

    [Fact]
    public void A_material_pickup_pays_its_drop_shows_its_pop_up_and_leaves_its_list()
    {
        using var w = new HeroWorld();
        w.Dm.m_eGameState = GameState.WAIT;
        w.Rules.AddMaterials(0, 0, 0, 0);
        // The count of 3 is only in this row, so the pop-up below shows that the item looked up
        // its drop there.
        w.Dm.vMonsterStat.Add(new DefineStruct.MonsterStat { nDropItemIndex = 1, nDropItemCount = 3, strTemplateName = "", strTemplateSkinName = "", strMissileTemplateName = "" });
        var o = new Cinder.Engine.Scene.SceneObject("item", w.View.CharacterParent);
        var item = o.AddComponent<ItemObject>();
        item.Init(1, 0, false);
        w.Dm.m_vItemObjectList.Add(item);
        w.Step(90);
        Assert.Empty(w.Dm.m_vItemObjectList);
        Assert.True(o.IsDestroyed);
        Assert.Equal((1, 3), w.Screen.Items.Single());
        Assert.Contains("Sound_ItemGet", w.Sounds.Played);
    }
}
