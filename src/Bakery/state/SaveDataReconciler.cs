using DataModels;

namespace Core;

/// <summary>
/// Merges a save from an older or newer build with this build's world table, by id. Saved records keep their
/// progress; table ids the save lacks come from the table; records the table does not know are kept at the end.
/// Afterwards <c>ObjectDatas[k].id == k</c> and <c>charactersDatas[k].Id == k</c> for every table id.
/// </summary>
public static class SaveDataReconciler
{
    /// <summary>Reconciles <paramref name="loaded"/> in place; true if anything was changed.</summary>
    /// <param name="builtIn">This build's table (its records are copied, never shared).</param>
    /// <param name="warn">Receives one short line for each kind of repair.</param>
    public static bool Reconcile(GameData loaded, GameData builtIn, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(loaded);
        ArgumentNullException.ThrowIfNull(builtIn);
        ArgumentNullException.ThrowIfNull(warn);

        bool changed = false;

        // A JSON null reaches non-nullable fields; treat it as an empty list and let the merge fill it.
        if (loaded.ObjectDatas is null)
        {
            loaded.ObjectDatas = new List<ObjectData>();
            warn("save: the world object list was missing");
            changed = true;
        }
        if (loaded.charactersDatas is null)
        {
            loaded.charactersDatas = new List<CharacterData>();
            warn("save: the character list was missing");
            changed = true;
        }

        // The |= operator does not short-circuit, so every step runs even when changed is already
        // true. Using || here would skip the later repairs.
        changed |= Merge(loaded.ObjectDatas, builtIn.ObjectDatas, static r => r.id, CopyOf, "world object", warn);
        changed |= Merge(loaded.charactersDatas, builtIn.charactersDatas, static r => r.Id, CopyOf, "character", warn);
        changed |= RepairObjects(loaded.ObjectDatas, builtIn.ObjectDatas, warn);
        changed |= RepairCharacters(loaded.charactersDatas, builtIn.charactersDatas, warn);
        return changed;
    }

    /// <summary>
    /// Sorts the saved records into one slot per table id, fills empty slots with copies of table
    /// rows and appends the rest. The saved list is rewritten only if the outcome differs from it,
    /// and the list object itself stays the same.
    /// </summary>
    private static bool Merge<T>(List<T> saved, List<T> table, Func<T, int> idOf, Func<T, T> copy,
        string kind, Action<string> warn) where T : class
    {
        // Slots are filled by index, so a table row with the wrong id would put a wrongly numbered
        // record into the save. This is checked before anything in the save is touched.
        for (int k = 0; k < table.Count; k++)
        {
            if (idOf(table[k]) != k)
                throw new ArgumentException($"The built-in {kind} table has id {idOf(table[k])} at index {k}.", nameof(table));
        }

        var slots = new T?[table.Count];
        var extras = new List<T>();
        var unknown = new List<int>();
        var duplicates = new List<int>();
        int empty = 0;

        foreach (T? record in saved)
        {
            if (record is null)
            {
                // A null entry has no id to place it by, so it is only counted. If it stood for a
                // table id, that slot is filled from the table below.
                empty++;
                continue;
            }
            int id = idOf(record);
            if (id < 0 || id >= table.Count)
            {
                // With a table of 28 rows, a record with id 30 goes after the slots, perhaps at
                // index 28. For extras, then, index and id need not agree.
                unknown.Add(id);
                extras.Add(record);
            }
            else if (slots[id] is null)
            {
                slots[id] = record;
            }
            else
            {
                // The first record of an id holds the slot; lookups by id find that one.
                duplicates.Add(id);
                extras.Add(record);
            }
        }

        var added = new List<int>();
        for (int k = 0; k < slots.Length; k++)
        {
            if (slots[k] is null)
            {
                // A copy is needed because play changes the record later, and that must not write
                // into the built-in table. If a save stops at id 25 and the table at 27, ids 26
                // and 27 are added here, locked.
                slots[k] = copy(table[k]);
                added.Add(k);
            }
        }

        var merged = new List<T>(slots.Length + extras.Count);
        foreach (var record in slots)
            merged.Add(record!);
        // Unknown and duplicate records share this tail in the order the save had them.
        merged.AddRange(extras);

        bool reordered = false;
        if (merged.Count != saved.Count)
        {
            reordered = true;
        }
        else
        {
            for (int i = 0; i < merged.Count; i++)
            {
                // Comparing references is enough, since kept records are the same objects and
                // added ones are new. It catches changes that leave the count equal, such as one
                // null dropped and one missing row added.
                if (!ReferenceEquals(merged[i], saved[i]))
                {
                    reordered = true;
                    break;
                }
            }
        }

        // These warnings do not depend on reordered. Unknown or duplicate records already at the
        // end are reported on each load, although the list then counts as unchanged.
        if (empty > 0)
            warn($"save: dropped {empty} empty {kind} entries");
        if (added.Count > 0)
            warn($"save: added {added.Count} {kind}s missing from the save (ids {Ids(added)})");
        if (unknown.Count > 0)
            warn($"save: kept {unknown.Count} {kind}s this build does not know at the end (ids {Ids(unknown)})");
        if (duplicates.Count > 0)
            warn($"save: kept {duplicates.Count} duplicate {kind}s at the end (ids {Ids(duplicates)})");
        // Reached with a true condition only when the same records came in a different order, as
        // no other warning would explain the change.
        if (reordered && added.Count == 0 && empty == 0 && duplicates.Count == 0 && unknown.Count == 0)
            warn($"save: put the {kind}s back in id order");

        if (!reordered)
            return false;
        // Clearing is possible because merged holds its own references to the records.
        saved.Clear();
        saved.AddRange(merged);
        return true;
    }

    private static bool RepairObjects(List<ObjectData> records, List<ObjectData> table, Action<string> warn)
    {
        var targets = new List<int>();
        var amounts = new List<int>();
        var names = new List<int>();

        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            // Every reader relies on TargetIDs being present, so this holds for unknown records too.
            if (record.TargetIDs is null)
            {
                record.TargetIDs = new List<int>();
                targets.Add(record.id);
            }
            if (i >= table.Count)
                continue;
            // Empty or short is as bad as missing: a field's plots and every unlock area index into it.
            var prices = table[i].openAmounts!;
            if (record.openAmounts is null || record.openAmounts.Length < prices.Length)
            {
                record.openAmounts = (int[])prices.Clone();
                amounts.Add(record.id);
            }
            else if (MendPrices(record.openAmounts, prices, from: 0))
            {
                amounts.Add(record.id);
            }
            if (record.name is null)
            {
                record.name = table[i].name;
                names.Add(record.id);
            }
        }

        if (targets.Count > 0)
            warn($"save: empty TargetIDs given to world objects {Ids(targets)}");
        if (amounts.Count > 0)
            warn($"save: missing, short or free unlock prices (openAmounts) taken from the table for world objects {Ids(amounts)}");
        if (names.Count > 0)
            warn($"save: names taken from the table for world objects {Ids(names)}");
        return targets.Count + amounts.Count + names.Count > 0;
    }

    private static bool RepairCharacters(List<CharacterData> records, List<CharacterData> table, Action<string> warn)
    {
        var names = new List<int>();
        var tables = new List<int>();
        var levels = new List<int>();
        var amountsMended = new List<int>();
        var pricesMended = new List<int>();

        // Unknown characters are left as saved: no table says what they should hold.
        for (int k = 0; k < table.Count; k++)
        {
            var record = records[k];
            var builtIn = table[k];
            if (string.IsNullOrEmpty(record.Name))
            {
                record.Name = builtIn.Name;
                names.Add(k);
            }

            // A missing or short table would make a level index run off its end.
            bool repaired = false;
            if (TooShort(record.SpeedAmounts, builtIn.SpeedAmounts)) { record.SpeedAmounts = (float[])builtIn.SpeedAmounts.Clone(); repaired = true; }
            if (TooShort(record.SpeedCosts, builtIn.SpeedCosts)) { record.SpeedCosts = (int[])builtIn.SpeedCosts.Clone(); repaired = true; }
            if (TooShort(record.StackAmounts, builtIn.StackAmounts)) { record.StackAmounts = (int[])builtIn.StackAmounts.Clone(); repaired = true; }
            if (TooShort(record.StackCosts, builtIn.StackCosts)) { record.StackCosts = (int[])builtIn.StackCosts.Clone(); repaired = true; }
            if (repaired)
                tables.Add(k);

            // A speed or capacity of nothing (or NaN, or past all reason) leaves the character stuck or breaks its
            // walk every frame; a price of nothing or less makes an upgrade free. Element 0 of a cost is never charged.
            if (MendAmounts(record.SpeedAmounts, builtIn.SpeedAmounts) | MendAmounts(record.StackAmounts, builtIn.StackAmounts))
                amountsMended.Add(k);
            if (MendPrices(record.SpeedCosts, builtIn.SpeedCosts, from: 1) | MendPrices(record.StackCosts, builtIn.StackCosts, from: 1))
                pricesMended.Add(k);

            int speedLevel = Math.Clamp(record.SpeedLevel, 0, Math.Max(0, Math.Min(record.SpeedAmounts.Length, record.SpeedCosts.Length) - 1));
            int stackLevel = Math.Clamp(record.StackLevel, 0, Math.Max(0, Math.Min(record.StackAmounts.Length, record.StackCosts.Length) - 1));
            if (speedLevel != record.SpeedLevel || stackLevel != record.StackLevel)
            {
                record.SpeedLevel = speedLevel;
                record.StackLevel = stackLevel;
                levels.Add(k);
            }
        }

        if (names.Count > 0)
            warn($"save: names taken from the table for characters {Ids(names)}");
        if (tables.Count > 0)
            warn($"save: upgrade tables taken from the table for characters {Ids(tables)}");
        if (levels.Count > 0)
            warn($"save: levels brought into range for characters {Ids(levels)}");
        if (amountsMended.Count > 0)
            warn($"save: speeds or carry capacities out of range were taken from the table for characters {Ids(amountsMended)}");
        if (pricesMended.Count > 0)
            warn($"save: upgrade prices of nothing or less were taken from the table for characters {Ids(pricesMended)}");
        return names.Count + tables.Count + levels.Count + amountsMended.Count + pricesMended.Count > 0;
    }

    /// <summary>Each value that is not finite, not above zero or more than ten times the table's largest takes the table's value.</summary>
    private static bool MendAmounts(float[] saved, float[] builtIn)
    {
        float most = 0;
        foreach (var v in builtIn) most = Math.Max(most, v);
        bool mended = false;
        for (int i = 0; i < saved.Length && i < builtIn.Length; i++)
        {
            if (float.IsFinite(saved[i]) && saved[i] > 0 && saved[i] <= most * 10)
                continue;
            saved[i] = builtIn[i];
            mended = true;
        }
        return mended;
    }

    private static bool MendAmounts(int[] saved, int[] builtIn)
    {
        int most = 0;
        foreach (var v in builtIn) most = Math.Max(most, v);
        bool mended = false;
        for (int i = 0; i < saved.Length && i < builtIn.Length; i++)
        {
            if (saved[i] > 0 && saved[i] <= most * 10)
                continue;
            saved[i] = builtIn[i];
            mended = true;
        }
        return mended;
    }

    /// <summary>Each price from <paramref name="from"/> on that is zero or less takes the table's price.</summary>
    private static bool MendPrices(int[] saved, int[] builtIn, int from)
    {
        bool mended = false;
        for (int i = from; i < saved.Length && i < builtIn.Length; i++)
        {
            if (saved[i] > 0 || builtIn[i] <= 0)
                continue;
            saved[i] = builtIn[i];
            mended = true;
        }
        return mended;
    }

    /// <summary>
    /// Compares length only. Saved arrays that are long enough keep their values even where the
    /// built-in numbers differ.
    /// </summary>
    private static bool TooShort<TValue>(TValue[]? saved, TValue[] builtIn) => saved is null || saved.Length < builtIn.Length;

    private static string Ids(List<int> ids) => string.Join(", ", ids);

    /// <summary>
    /// Copies field by field, with new arrays and lists. A field added to ObjectData must be added
    /// here too, or records filled in from the table will silently hold its default.
    /// </summary>
    private static ObjectData CopyOf(ObjectData r)
    {
        var copy = new ObjectData
        {
            remainingValue = r.remainingValue,
            id = r.id,
            name = r.name,
            openAmounts = (int[]?)r.openAmounts?.Clone(),
            isOpened = r.isOpened,
            health = r.health,
            repairValue = r.repairValue,
            isZoneOpener = r.isZoneOpener,
            ProducedItemCount = r.ProducedItemCount,
        };
        copy.TargetIDs.AddRange(r.TargetIDs);
        return copy;
    }

    /// <summary>
    /// The same field-by-field rule applies here. All four arrays must be non-null, which holds for
    /// table rows, the only records passed in.
    /// </summary>
    private static CharacterData CopyOf(CharacterData r) => new()
    {
        Id = r.Id,
        Name = r.Name,
        StackLevel = r.StackLevel,
        SpeedLevel = r.SpeedLevel,
        SpeedAmounts = (float[])r.SpeedAmounts.Clone(),
        SpeedCosts = (int[])r.SpeedCosts.Clone(),
        StackAmounts = (int[])r.StackAmounts.Clone(),
        StackCosts = (int[])r.StackCosts.Clone(),
    };
}
