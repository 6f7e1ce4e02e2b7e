using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Game.Controllers;

public sealed partial class OneOfThreeController
{
    /// <summary>
    /// Rolls three cards for the chest: guaranteed kinds first, the rest drawn by weight, the kinds shuffled, then one
    /// item per card without repeats within a kind, and a forced tutorial item moved to the first card.
    /// </summary>
    internal void GenerateCards(string chestID)
    {
        for (int i = 0; i < CHOICE_COUNT; i++) _tmpChoiceDatas[i] = new ChoiceData(ChestLootType.None, "");
        var rows = Chests[chestID].Weights ?? [];

        float total = 0f;
        for (int r = 0; r < rows.Length; r++) total += rows[r].DropWeight;
        int filled = 0;
        for (int r = 0; r < rows.Length; r++)
        {
            for (int g = 0; g < rows[r].GuaranteedSlots && filled < CHOICE_COUNT; g++) _tmpChoiceDatas[filled++] = new ChoiceData(rows[r].LootType, "");
        }
        while (filled < CHOICE_COUNT) _tmpChoiceDatas[filled++] = new ChoiceData(Draw(rows, total), "");

        for (int i = 0; i < CHOICE_COUNT; i++)
        {
            int a = _random.Range(0, CHOICE_COUNT);
            if (a == i) continue;
            (_tmpChoiceDatas[i], _tmpChoiceDatas[a]) = (_tmpChoiceDatas[a], _tmpChoiceDatas[i]);
        }

        Fill(_availableTowersList, _availableTowers);
        Fill(_availableBlocksList, _availableBlocks);
        for (int i = 0; i < CHOICE_COUNT; i++)
        {
            var type = _tmpChoiceDatas[i].Type;
            var list = type switch
            {
                ChestLootType.Blocks => _availableBlocksList,
                ChestLootType.Towers => _availableTowersList,
                ChestLootType.Buffs => throw new InvalidOperationException(BUFFS_MESSAGE),
                _ => throw new InvalidOperationException(NO_KIND_MESSAGE),
            };
            if (list.Count == 0) throw new InvalidOperationException($"Chest '{chestID}' rolls more {type} cards than there are {type} to offer.");
            int index = _random.Range(0, list.Count);
            _tmpChoiceDatas[i] = new ChoiceData(type, list[index]);
            list[index] = list[^1];
            list.RemoveAt(list.Count - 1);
        }

        if (string.IsNullOrEmpty(_tutorialForcedChoiceId) || _tutorialForcedChoiceType == ChestLootType.None) return;
        for (int i = 0; i < CHOICE_COUNT; i++)
        {
            if (!string.Equals(_tmpChoiceDatas[i].ID, _tutorialForcedChoiceId, StringComparison.Ordinal)) continue;
            (_tmpChoiceDatas[0], _tmpChoiceDatas[i]) = (_tmpChoiceDatas[i], _tmpChoiceDatas[0]);
            _tmpChoiceDatas[0] = new ChoiceData(_tutorialForcedChoiceType, _tmpChoiceDatas[0].ID);
            return;
        }
        _tmpChoiceDatas[0] = new ChoiceData(_tutorialForcedChoiceType, _tutorialForcedChoiceId);
    }

    /// <summary>The kind of the first row whose cumulative weight covers the draw; Buffs count as Blocks.</summary>
    private ChestLootType Draw(ChestWeightData[] rows, float total)
    {
        float r = _random.Range(0f, total);
        int lastWeighted = -1;
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i].DropWeight > 0f) lastWeighted = i;
            r -= rows[i].DropWeight;
            if (r <= 0f) return AsDrawn(rows[i].LootType);
        }
        // Single-precision sums can leave a draw of the full total a hair above 0 after the last row.
        return lastWeighted >= 0 ? AsDrawn(rows[lastWeighted].LootType) : ChestLootType.None;
    }

    private static ChestLootType AsDrawn(ChestLootType type) => type == ChestLootType.Buffs ? ChestLootType.Blocks : type;

    private static void Fill(List<string> list, string[] source)
    {
        list.Clear();
        for (int i = 0; i < source.Length; i++) list.Add(source[i]);
    }
}
