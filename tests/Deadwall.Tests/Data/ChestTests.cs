/*
 * Checks how chests pick loot, first by statistics and then with rigged chests. The odds test buys
 * 100,000 times from each catalogue chest on one seeded random stream and compares the shares of
 * empty chests and of each rarity with the chest's own chance fields. The other test builds small
 * chests through the Chest helper, with chances of 0 or 100, so that the outcome is certain. Both
 * seed Rng before the first roll.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.Data;

public class ChestTests
{
    /// <summary>
    /// Item list order is Common, Uncommon, Epic, Legendary, and the tests index into it:
    /// ItemList[3] is the Legendary. The caller's fields are pasted in as raw JSON, so they need
    /// quoted names and no trailing comma.
    /// </summary>
    static BaseChest Chest(string fields) =>
        Fixture.Minimal()
            .Set("Items/C.json", """{ "$type": "BaseItemData", "_id": 1, "_itemRarity": "Common" }""")
            .Set("Items/U.json", """{ "$type": "BaseItemData", "_id": 2, "_itemRarity": "Uncommon" }""")
            .Set("Items/E.json", """{ "$type": "BaseItemData", "_id": 3, "_itemRarity": "Epic" }""")
            .Set("Items/L.json", """{ "$type": "BaseItemData", "_id": 4, "_itemRarity": "Legendary" }""")
            .Set("Shop/Chest.json", $$"""{ "$type": "BaseChest", {{fields}}, "_itemList": [ { "_item": "C", "_amount": 2 }, { "_item": "U", "_amount": 1 }, { "_item": "E", "_amount": 1 }, { "_item": "L", "_amount": 1 } ] }""")
            .LoadOk().Find<BaseChest>("Chest")!;

    // The reseeding each rarity roll once did ran round a short cycle of seeds: 100,000 Wooden
    // chests in a row came up empty 16.5 % of the time instead of 20, Epic 7.9 % instead of 4.
    [Theory]
    [InlineData("Wooden Chest")]
    [InlineData("Iron Chest")]
    [InlineData("Golden Chest")]
    public void Chests_bought_one_after_another_roll_their_authored_odds(string name)
    {
        var chest = Catalogue.LoadDefault().GetOrThrow().Find<BaseChest>(name)!;
        // Seeded once, outside the loop, so the purchases share one stream and a failure repeats
        // exactly.
        Rng.InitState(20240320);
        const int n = 100_000;
        int empty = 0, items = 0;
        // Indexed by the numeric value of the rarity, which therefore has to run from 0 to 3 in
        // the same order as expected below.
        var byRarity = new int[4];
        for (int i = 0; i < n; i++)
        {
            var loot = chest.GetLoot();
            if (loot.Count == 0) empty++;
            foreach (var entry in loot)
            {
                byRarity[(int)entry.Item!.Rarity]++;
                items++;
            }
        }
        // Cumulative bounds tested from the rarest: Legendary ≤ L, Epic ≤ E, Uncommon ≤ U.
        float l = chest.ChanceForLegendary / 100f, e = chest.ChanceForEpic / 100f - l, u = chest.ChanceForUncommon / 100f - l - e;
        // Bounds of 2, 10 and 40 would give l = 0.02, e = 0.08 and u = 0.30, leaving 0.60 for
        // Common.
        var expected = new[] { 1f - u - e - l, u, e, l };
        // Half a point either way: at 20 % over 100,000 chests that is about four standard
        // deviations.
        Assert.InRange(empty / (float)n, chest.ChanceForEmpty / 100f - 0.005f, chest.ChanceForEmpty / 100f + 0.005f);
        for (int r = 0; r < 4; r++)
        {
            // Four standard deviations of the share over this many items, at least 0.2 %.
            float tolerance = Math.Max(0.002f, 4f * MathF.Sqrt(expected[r] * (1 - expected[r]) / items));
            // Shares are taken over the items rolled, not the chests, so empty chests do not
            // dilute them.
            Assert.InRange(byRarity[r] / (float)items, expected[r] - tolerance, expected[r] + tolerance);
        }
    }

    [Fact]
    public void LootHasTheItemAmountOrNothing()
    {
        Rng.InitState(7);
        Assert.Empty(Chest("\"_itemAmount\": 3, \"_chanceForEmpty\": 100").GetLoot());

        var legendary = Chest("\"_itemAmount\": 3, \"_chanceForEmpty\": 0, \"_chanceForLegendary\": 100");
        // A bound of 100 catches every rarity roll, and the chest holds one Legendary, so that
        // same list entry must come back three times.
        var loot = legendary.GetLoot();
        Assert.Equal(3, loot.Count);
        Assert.All(loot, e => Assert.Same(legendary.ItemList[3], e));

        var common = Chest("\"_itemAmount\": 2, \"_chanceForEmpty\": 0, \"_chanceForUncommon\": 0, \"_chanceForEpic\": 0, \"_chanceForLegendary\": 0");
        // With the three bounds at zero each roll falls through to Common, which is item 1 with
        // amount 2.
        Assert.All(common.GetLoot(), e => Assert.Equal((1, 2), (e.Item!.ID, e.Amount)));
    }
}
