using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Vellorin.Rules.Model;

/// <summary>
/// A map whose enumeration order is fixed and reproducible: entries live in an array of slots, a removal
/// frees its slot, and a new key takes the most recently freed slot (else the next unused one). Replacing
/// the value of a key keeps its slot. Enumeration walks the slots in index order and skips free ones.
/// Every rule that walks all units inherits this order, so two boards that saw the same changes walk
/// their units identically.
/// </summary>
public sealed class OrderedSlotMap<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>>
    where TKey : notnull
{
    // Small maps (a unit's four spell levels, a hero's powers) find keys by a scan; the index is built
    // only once a map holds more slots than this, which keeps board copies cheap.
    private const int ScanLimit = 8;
    private const int UsedSlot = -2;

    private Dictionary<TKey, int>? slotByKey;
    // The index may be another map's too (a copy with the same slots). Neither map changes a shared index: a
    // slot it names is taken only if it still holds the key, and the keys a map took since the sharing are
    // found from their slots, listed here. A summon-id map gains few (a new unit), so copying the index is
    // mostly saved; a map that gains more than the list holds builds an index of its own.
    private bool indexShared;
    private int[]? addedSlots;
    private int addedCount;
    private TKey[] keys;
    private TValue[] values;
    // UsedSlot for a used slot; for a free slot, the slot freed before it (-1 ends the chain).
    private int[] links;
    private int freeHead = -1;
    private int slotsInUse; // slots handed out since the last Clear (used or freed)
    private int count;

    public OrderedSlotMap() : this(0) { }

    public OrderedSlotMap(int capacity)
    {
        keys = capacity == 0 ? [] : new TKey[capacity];
        values = capacity == 0 ? [] : new TValue[capacity];
        links = capacity == 0 ? [] : new int[capacity];
    }

    public int Count => count;

    /// <summary>Whether no slot is free: a copy made by walking this map would take new keys in the same slots.</summary>
    internal bool IsCompact => freeHead < 0;

    public TValue this[TKey key]
    {
        get
        {
            int slot = FindSlot(key);
            return slot >= 0 ? values[slot] : throw new KeyNotFoundException($"The given key '{key}' was not present in the map.");
        }
        set
        {
            if (slotByKey is not null && !indexShared)
            {
                // One lookup of the key for both the test and the new entry.
                ref int indexed = ref CollectionsMarshal.GetValueRefOrAddDefault(slotByKey, key, out bool exists);
                if (exists) values[indexed] = value;
                else indexed = TakeSlot(key, value);
                return;
            }
            int slot = FindSlot(key);
            if (slot >= 0) values[slot] = value;
            else Insert(key, value);
        }
    }

    public void Add(TKey key, TValue value)
    {
        if (FindSlot(key) >= 0) throw new ArgumentException($"An item with the same key has already been added. Key: {key}");
        Insert(key, value);
    }

    public bool ContainsKey(TKey key) => FindSlot(key) >= 0;

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        int slot = FindSlot(key);
        if (slot >= 0)
        {
            value = values[slot];
            return true;
        }
        value = default;
        return false;
    }

    public bool Remove(TKey key)
    {
        int slot;
        if (slotByKey is null)
        {
            slot = FindSlot(key);
            if (slot < 0) return false;
        }
        else if (indexShared)
        {
            slot = FindShared(key);
            if (slot < 0) return false;
            ForgetAdded(slot);
        }
        else if (!slotByKey.Remove(key, out slot))
        {
            return false;
        }
        keys[slot] = default!;
        values[slot] = default!;
        links[slot] = freeHead;
        freeHead = slot;
        count--;
        return true;
    }

    /// <summary>Room for this many slots without growing; order and contents are unchanged.</summary>
    internal void EnsureCapacity(int capacity)
    {
        if (keys.Length >= capacity) return;
        Array.Resize(ref keys, capacity);
        Array.Resize(ref values, capacity);
        Array.Resize(ref links, capacity);
    }

    public void Clear()
    {
        slotByKey = null;
        indexShared = false;
        addedSlots = null;
        addedCount = 0;
        Array.Clear(keys, 0, slotsInUse);
        Array.Clear(values, 0, slotsInUse);
        freeHead = -1;
        slotsInUse = 0;
        count = 0;
    }

    /// <summary>The values in enumeration order.</summary>
    public IEnumerable<TValue> Values
    {
        get
        {
            for (int i = 0; i < slotsInUse; i++)
            {
                if (links[i] == UsedSlot) yield return values[i];
            }
        }
    }

    /// <summary>The keys in enumeration order.</summary>
    public IEnumerable<TKey> Keys
    {
        get
        {
            for (int i = 0; i < slotsInUse; i++)
            {
                if (links[i] == UsedSlot) yield return keys[i];
            }
        }
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int FindSlot(TKey key)
    {
        if (slotByKey is not null)
        {
            if (indexShared) return FindShared(key);
            return slotByKey.TryGetValue(key, out int slot) ? slot : -1;
        }
        for (int i = 0; i < slotsInUse; i++)
        {
            // Default asked here, not kept in a static: the JIT then compares value keys directly, even in
            // code shared by every reference value type (a static would be looked up on each call).
            if (links[i] == UsedSlot && EqualityComparer<TKey>.Default.Equals(keys[i], key)) return i;
        }
        return -1;
    }

    private void Insert(TKey key, TValue value)
    {
        int slot = TakeSlot(key, value);
        if (slotByKey is null)
        {
            if (slotsInUse > ScanLimit) BuildIndex();
        }
        else if (!indexShared)
        {
            slotByKey[key] = slot;
        }
        else
        {
            addedSlots ??= new int[ScanLimit];
            if (addedCount < addedSlots.Length) addedSlots[addedCount++] = slot;
            else BuildIndex();
        }
    }

    // The slot of the key under a shared index: the slot the index names if it still holds the key (the key
    // may have left it since, and another key taken it), else among the slots taken since the sharing. Keys
    // are unique, so a slot holding the key is the key's slot whichever is asked first.
    private int FindShared(TKey key)
    {
        if (slotByKey!.TryGetValue(key, out int slot) && links[slot] == UsedSlot && EqualityComparer<TKey>.Default.Equals(keys[slot], key)) return slot;
        for (int i = 0; i < addedCount; i++)
        {
            int added = addedSlots![i];
            if (EqualityComparer<TKey>.Default.Equals(keys[added], key)) return added;
        }
        return -1;
    }

    private void ForgetAdded(int slot)
    {
        for (int i = 0; i < addedCount; i++)
        {
            if (addedSlots![i] != slot) continue;
            addedSlots[i] = addedSlots[--addedCount];
            return;
        }
    }

    // Stores the entry in a free slot (the most recently freed, else the next unused); the index is the caller's.
    private int TakeSlot(TKey key, TValue value)
    {
        int slot;
        if (freeHead >= 0)
        {
            slot = freeHead;
            freeHead = links[slot];
        }
        else
        {
            if (slotsInUse == keys.Length) Grow();
            slot = slotsInUse++;
        }
        keys[slot] = key;
        values[slot] = value;
        links[slot] = UsedSlot;
        count++;
        return slot;
    }

    /// <summary>
    /// A map with this compact map's keys in the same slots, its values left empty for <see cref="SetValueAt"/>:
    /// what a walk of this map adding each key would give, without building the same index again.
    /// </summary>
    internal OrderedSlotMap<TKey, TValue> CopyKeysOfCompact()
    {
        if (!IsCompact) throw new InvalidOperationException("Only a map without free slots copies its slots as they are.");
        var copy = new OrderedSlotMap<TKey, TValue>(count);
        Array.Copy(keys, copy.keys, count);
        Array.Fill(copy.links, UsedSlot);
        copy.slotsInUse = count;
        copy.count = count;
        if (slotByKey is not null)
        {
            copy.slotByKey = slotByKey;
            copy.indexShared = true;
            indexShared = true;
            if (addedCount > 0)
            {
                copy.addedSlots = (int[])addedSlots!.Clone();
                copy.addedCount = addedCount;
            }
        }
        return copy;
    }

    /// <summary>The key and value of a slot of a compact map (slots 0 to Count − 1 are all used).</summary>
    internal TKey KeyAt(int slot) => keys[slot];

    internal TValue ValueAt(int slot) => values[slot];

    internal void SetValueAt(int slot, TValue value) => values[slot] = value;

    private void BuildIndex()
    {
        indexShared = false;
        addedSlots = null;
        addedCount = 0;
        slotByKey = new Dictionary<TKey, int>(Math.Max(count, keys.Length));
        for (int i = 0; i < slotsInUse; i++)
        {
            if (links[i] == UsedSlot) slotByKey[keys[i]] = i;
        }
    }

    private void Grow()
    {
        int size = Math.Max(4, keys.Length * 2);
        Array.Resize(ref keys, size);
        Array.Resize(ref values, size);
        Array.Resize(ref links, size);
    }

    /// <summary>Walks the used slots in index order. The map must not change during the walk.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly OrderedSlotMap<TKey, TValue> map;
        private int index;

        internal Enumerator(OrderedSlotMap<TKey, TValue> map)
        {
            this.map = map;
            index = -1;
        }

        public readonly KeyValuePair<TKey, TValue> Current => new(map.keys[index], map.values[index]);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++index < map.slotsInUse)
            {
                if (map.links[index] == UsedSlot) return true;
            }
            return false;
        }

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
