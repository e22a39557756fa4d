using Deadwall.Platform;

namespace Deadwall.Tests.Data;

public class ChestTests
{
    static BaseChest Chest(string fields) =>
        Fixture.Minimal()
            .Set("Items/C.json", """{ "$type": "BaseItemData", "_id": 1, "_itemRarity": "Common" }""")
            .Set("Items/U.json", """{ "$type": "BaseItemData", "_id": 2, "_itemRarity": "Uncommon" }""")
            .Set("Items/E.json", """{ "$type": "BaseItemData", "_id": 3, "_itemRarity": "Epic" }""")
            .Set("Items/L.json", """{ "$type": "BaseItemData", "_id": 4, "_itemRarity": "Legendary" }""")
            .Set("Shop/Chest.json", $$"""{ "$type": "BaseChest", {{fields}}, "_itemList": [ { "_item": "C", "_amount": 2 }, { "_item": "U", "_amount": 1 }, { "_item": "E", "_amount": 1 }, { "_item": "L", "_amount": 1 } ] }""")
            .LoadOk().Find<BaseChest>("Chest")!;

    [Fact]
    public void DefaultBoundsRollTheDocumentedShares()
    {
        var chest = Chest("\"_itemAmount\": 1");
        var counts = new int[4];
        const int n = 20000;
        // Each roll reseeds the generator from itself, so back-to-back rolls with no other draw
        // in between run round a short cycle of seeds; in play other draws intervene. Start
        // every roll from its own state, as play does.
        for (int i = 0; i < n; i++)
        {
            Rng.InitState(i * 7919 + 13);
            counts[(int)chest.GetRandomRarity()]++;
        }
        // Cumulative bounds 20 / 5 / 1: Common 80 %, Uncommon 15 %, Epic 4 %, Legendary 1 %.
        Assert.InRange(counts[0] / (float)n, 0.78f, 0.82f);
        Assert.InRange(counts[1] / (float)n, 0.135f, 0.165f);
        Assert.InRange(counts[2] / (float)n, 0.032f, 0.048f);
        Assert.InRange(counts[3] / (float)n, 0.006f, 0.014f);
    }

    [Fact]
    public void LootHasTheItemAmountOrNothing()
    {
        Rng.InitState(7);
        Assert.Empty(Chest("\"_itemAmount\": 3, \"_chanceForEmpty\": 100").GetLoot());

        var legendary = Chest("\"_itemAmount\": 3, \"_chanceForEmpty\": 0, \"_chanceForLegendary\": 100");
        var loot = legendary.GetLoot();
        Assert.Equal(3, loot.Count);
        Assert.All(loot, e => Assert.Same(legendary.ItemList[3], e));

        var common = Chest("\"_itemAmount\": 2, \"_chanceForEmpty\": 0, \"_chanceForUncommon\": 0, \"_chanceForEpic\": 0, \"_chanceForLegendary\": 0");
        Assert.All(common.GetLoot(), e => Assert.Equal((1, 2), (e.Item!.ID, e.Amount)));
    }
}
