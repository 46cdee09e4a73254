/*
 * Pins down the order in which OrderedSlotMap enumerates: by slot, where a removed key frees its
 * slot and the next new key takes the slot freed last. Short scripts show the rule, and long
 * random runs compare the map with a plain model after each step. The remaining tests cover
 * CopyKeysOfCompact, which copies the keys of a map without free slots and leaves the values to be
 * set by slot. Source and copy may share a key index until one of them changes, so those tests
 * look for changes that leak from one map to another.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Tests;

public class OrderedSlotMapTests
{
    // Script: "+k" adds (or replaces) key k, "-k" removes it, "!" clears. Expected: enumeration order.
    [Theory]
    [InlineData("+a +b +c", "a b c")]
    [InlineData("+a +b +c -b +d", "a d c")]
    [InlineData("+a +b +c -a -c +d +e +f", "e b d f")]
    [InlineData("+a +b -a -b +c +d", "d c")]
    [InlineData("+a +b +c +b", "a b c")]
    [InlineData("+a +b -a +b", "b")]
    [InlineData("+a +b -a ! +c +d", "c d")]
    [InlineData("+a -a +b", "b")]
    [InlineData("-x +a", "a")]
    public void EnumeratesSlotsInIndexOrderAndReusesTheMostRecentlyFreedSlot(string script, string expected)
    {
        // Trace of "+a +b +c -a -c +d +e +f": a, b, c take slots 0, 1, 2; removing a and then c
        // frees 0 and then 2. So d takes 2, e takes 0 and f opens slot 3, which reads "e b d f".
        var map = new OrderedSlotMap<string, int>();
        int n = 0;
        foreach (string step in script.Split(' '))
        {
            // Removing an unknown key, as "-x" does, must not free a slot or throw.
            if (step == "!") map.Clear();
            else if (step[0] == '+') map[step[1..]] = n++;
            else map.Remove(step[1..]);
        }
        string order = string.Join(' ', map.Select(e => e.Key));
        Assert.Equal(expected, order);
        Assert.Equal(order, string.Join(' ', map.Keys));
        // Values.Count() walks the entries, so this shows that Count leaves out freed slots.
        Assert.Equal(map.Count, map.Values.Count());
    }

    /// <summary>
    /// Setting through the indexer replaces in place, whereas Add refuses a key that is present.
    /// For a missing key the getter throws, but Remove only returns false.
    /// </summary>
    [Fact]
    public void ReplacingAValueKeepsItsSlotAndLookupsWork()
    {
        var map = new OrderedSlotMap<int, string> { [1] = "one", [2] = "two", [3] = "three" };
        map[2] = "deux";
        Assert.Equal(["one", "deux", "three"], map.Values);
        Assert.True(map.TryGetValue(2, out string? v) && v == "deux");
        Assert.False(map.ContainsKey(4));
        Assert.Throws<KeyNotFoundException>(() => map[4]);
        Assert.Throws<ArgumentException>(() => map.Add(1, "again"));
        Assert.False(map.Remove(4));
    }

    [Fact]
    public void GrowsPastItsInitialCapacityInOrder()
    {
        // Starts with room for 2, so adding 100 keys forces the storage to grow while slot order
        // must hold.
        var map = new OrderedSlotMap<int, int>(2);
        for (int i = 0; i < 100; i++) map[i] = i;
        for (int i = 0; i < 100; i += 2) map.Remove(i);
        for (int i = 100; i < 110; i++) map[i] = i;
        // The last freed slot (98) is reused first, then 96, 94, ...
        Assert.Equal([1, 3, 5, 7], map.Keys.Take(4));
        // Keys 100 to 109 fill slots 98, 96, and so on down to 80. Key 109 thus lands in slot 80,
        // right after key 79. The count is 100 - 50 + 10 = 60.
        Assert.Equal(109, map.Keys.ElementAt(map.Keys.ToList().IndexOf(79) + 1));
        Assert.Equal(60, map.Count);
    }

    /// <summary>
    /// Seeds are fixed so that a failure can be repeated. A small key range makes keys collide and
    /// slots be reused often, while the larger one lets the map grow further.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 12)]
    [InlineData(3, 40)]
    public void MatchesAReferenceModelOfSlotsAndAFreeStack(int seed, int keyRange)
    {
        // The reference is the order written out plainly: a list of slots and a stack of freed slots.
        var slots = new List<int?>();
        var free = new Stack<int>();
        var map = new OrderedSlotMap<int, int>();
        var random = new Random(seed);
        for (int step = 0; step < 2000; step++)
        {
            int key = random.Next(keyRange);
            int index = slots.IndexOf(key);
            // Half of the steps add or replace, four in ten remove, and about one in a hundred
            // clears.
            switch (random.Next(10))
            {
                case < 5:
                    if (index < 0)
                    {
                        // Peeks here and pops two lines down, so that both conditions see the same
                        // number of free slots.
                        if (free.Count > 0) slots[free.Peek()] = key;
                        else slots.Add(key);
                        if (free.Count > 0) free.Pop();
                    }
                    map[key] = step;
                    break;
                case < 9:
                    if (index >= 0)
                    {
                        slots[index] = null;
                        free.Push(index);
                    }
                    Assert.Equal(index >= 0, map.Remove(key));
                    break;
                default:
                    if (random.Next(10) == 0)
                    {
                        slots.Clear();
                        free.Clear();
                        map.Clear();
                    }
                    break;
            }
            // OfType skips the null slots, leaving the keys in slot order.
            Assert.Equal(slots.OfType<int>(), map.Keys);
            Assert.Equal(slots.Contains(key), map.ContainsKey(key));
            Assert.Equal(slots.Count(s => s is not null), map.Count);
        }
    }

    // A copy of a compact map starts on the source's key index; whichever of the two changes first must
    // take its own, leaving the other's lookups as they were.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACopyOfTheSlotsAndItsSourceChangeTheirKeysApart(bool changeTheCopy)
    {
        var source = new OrderedSlotMap<string, int>();
        for (int i = 0; i < 12; i++) source["k" + i] = i;
        OrderedSlotMap<string, int> copy = source.CopyKeysOfCompact();
        // The copy brings over keys only, so each value is set by slot, here to ten times that of
        // the source.
        for (int i = 0; i < 12; i++) copy.SetValueAt(i, source.ValueAt(i) * 10);
        Assert.Equal(source.Keys, copy.Keys);
        Assert.Equal(70, copy["k7"]);

        (OrderedSlotMap<string, int> changed, OrderedSlotMap<string, int> kept) = changeTheCopy ? (copy, source) : (source, copy);
        // Frees slot 3, which "new" then takes, so it appears between k2 and k4 in the changed map
        // only.
        changed.Remove("k3");
        changed["new"] = 99;

        Assert.Equal("k0 k1 k2 new k4 k5 k6 k7 k8 k9 k10 k11", string.Join(' ', changed.Keys));
        Assert.True(changed.TryGetValue("new", out int added) && added == 99);
        Assert.False(changed.ContainsKey("k3"));
        Assert.Equal(string.Join(' ', Enumerable.Range(0, 12).Select(i => "k" + i)), string.Join(' ', kept.Keys));
        Assert.True(kept.ContainsKey("k3"));
        Assert.False(kept.ContainsKey("new"));
        // When the copy was changed, the kept map is the source and k5 holds 5; otherwise it is
        // the copy and k5 holds 50.
        for (int i = 0; i < 12; i++) Assert.Equal(i * (changeTheCopy ? 1 : 10), kept["k" + i]);
    }

    // Copies on one key index (a copy, a copy of the copy) each answer as a map that never shared one, under
    // removals, re-additions and new keys on any of them, on either side of the point where one of them
    // builds an index of its own.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void MapsOnASharedKeyIndexAnswerAsMapsOfTheirOwn(int seed)
    {
        // Each map is paired with a model that gets the same changes but is never made by
        // CopyKeysOfCompact, so it never shares an index.
        var random = new Random(seed);
        var source = new OrderedSlotMap<string, int>();
        var sourceModel = new OrderedSlotMap<string, int>();
        for (int i = 0; i < 14; i++) source["k" + i] = sourceModel["k" + i] = i;
        var maps = new List<OrderedSlotMap<string, int>> { source };
        var models = new List<OrderedSlotMap<string, int>> { sourceModel };
        for (int step = 0; step < 3000; step++)
        {
            int which = random.Next(maps.Count);
            OrderedSlotMap<string, int> map = maps[which], model = models[which];
            string key = "k" + random.Next(24);
            switch (random.Next(20))
            {
                case < 10:
                    map[key] = model[key] = step;
                    break;
                case < 19:
                    Assert.Equal(model.Remove(key), map.Remove(key));
                    break;
                default:
                    // Copies are limited to five maps and taken only while the map has no free
                    // slot, since copying would throw otherwise.
                    if (maps.Count < 5 && map.IsCompact)
                    {
                        OrderedSlotMap<string, int> copy = map.CopyKeysOfCompact();
                        for (int i = 0; i < copy.Count; i++) copy.SetValueAt(i, map.ValueAt(i));
                        var copyModel = new OrderedSlotMap<string, int>();
                        // Adding the entries in order gives them the same slots as in the copy,
                        // because a compact map has no gaps. Later removals then free matching
                        // slots in both.
                        foreach (KeyValuePair<string, int> entry in model) copyModel[entry.Key] = entry.Value;
                        maps.Add(copy);
                        models.Add(copyModel);
                    }
                    break;
            }
            // Checks all maps and not just the changed one, since a leak through the shared index
            // would show up in another map.
            for (int m = 0; m < maps.Count; m++)
            {
                Assert.Equal(models[m], maps[m]);
                for (int k = 0; k < 24; k++)
                {
                    Assert.Equal(models[m].TryGetValue("k" + k, out int expected), maps[m].TryGetValue("k" + k, out int found));
                    Assert.Equal(expected, found);
                }
            }
        }
    }

    [Fact]
    public void OnlyACompactMapCopiesItsSlots()
    {
        var map = new OrderedSlotMap<int, int> { [1] = 1, [2] = 2 };
        // Leaves slot 0 free, so the map is no longer compact and the copy must be refused.
        map.Remove(1);
        Assert.Throws<InvalidOperationException>(map.CopyKeysOfCompact);
    }
}
