using System.Collections;
using System.Diagnostics.CodeAnalysis;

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
    private readonly Dictionary<TKey, int> slotByKey;
    private TKey[] keys;
    private TValue[] values;
    private bool[] used;
    // Free slots as a stack: nextFree[slot] links to the slot freed before it; -1 ends the chain.
    private int[] nextFree;
    private int freeHead = -1;
    private int slotsInUse; // slots ever handed out since the last Clear (used or freed)

    public OrderedSlotMap() : this(0) { }

    public OrderedSlotMap(int capacity)
    {
        slotByKey = new Dictionary<TKey, int>(capacity);
        keys = new TKey[capacity];
        values = new TValue[capacity];
        used = new bool[capacity];
        nextFree = new int[capacity];
    }

    public int Count => slotByKey.Count;

    public TValue this[TKey key]
    {
        get => slotByKey.TryGetValue(key, out int slot) ? values[slot] : throw new KeyNotFoundException($"The given key '{key}' was not present in the map.");
        set
        {
            if (slotByKey.TryGetValue(key, out int slot)) values[slot] = value;
            else Insert(key, value);
        }
    }

    public void Add(TKey key, TValue value)
    {
        if (slotByKey.ContainsKey(key)) throw new ArgumentException($"An item with the same key has already been added. Key: {key}");
        Insert(key, value);
    }

    public bool ContainsKey(TKey key) => slotByKey.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (slotByKey.TryGetValue(key, out int slot))
        {
            value = values[slot];
            return true;
        }
        value = default;
        return false;
    }

    public bool Remove(TKey key)
    {
        if (!slotByKey.Remove(key, out int slot)) return false;
        used[slot] = false;
        keys[slot] = default!;
        values[slot] = default!;
        nextFree[slot] = freeHead;
        freeHead = slot;
        return true;
    }

    public void Clear()
    {
        slotByKey.Clear();
        Array.Clear(keys, 0, slotsInUse);
        Array.Clear(values, 0, slotsInUse);
        Array.Clear(used, 0, slotsInUse);
        freeHead = -1;
        slotsInUse = 0;
    }

    /// <summary>The values in enumeration order.</summary>
    public IEnumerable<TValue> Values
    {
        get
        {
            for (int i = 0; i < slotsInUse; i++)
            {
                if (used[i]) yield return values[i];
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
                if (used[i]) yield return keys[i];
            }
        }
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Insert(TKey key, TValue value)
    {
        int slot;
        if (freeHead >= 0)
        {
            slot = freeHead;
            freeHead = nextFree[slot];
        }
        else
        {
            if (slotsInUse == keys.Length) Grow();
            slot = slotsInUse++;
        }
        keys[slot] = key;
        values[slot] = value;
        used[slot] = true;
        slotByKey[key] = slot;
    }

    private void Grow()
    {
        int size = Math.Max(4, keys.Length * 2);
        Array.Resize(ref keys, size);
        Array.Resize(ref values, size);
        Array.Resize(ref used, size);
        Array.Resize(ref nextFree, size);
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
                if (map.used[index]) return true;
            }
            return false;
        }

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
