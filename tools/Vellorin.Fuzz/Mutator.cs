using System.Text;

namespace Vellorin.Fuzz;

/// <summary>
/// Byte-level mutations that hit what decoders trip on: flipped bits, boundary numbers (MessagePack markers
/// for 8- to 64-bit integers and 32-bit lengths), cut and grown lengths, repeated and spliced blocks, and a
/// few JSON-shaped edits (a property twice, a null, a huge number, deep nesting).
/// </summary>
public static class Mutator
{
    private static readonly byte[] Interesting = [0x00, 0x01, 0x7f, 0x80, 0xff, 0xc0, 0xc1, 0xc2, 0xc3, 0xcc, 0xcd, 0xce, 0xcf, 0xd0, 0xd3, 0xd9, 0xda, 0xdb, 0xdc, 0xdd, 0xde, 0xdf, 0x90, 0x9f, 0x80, 0x8f, 0xa0, 0xbf, 0xc7, 0xc8, 0xc9, 0xd4, 0xd8];

    private static readonly string[] JsonPieces = ["null", "99999999999999999999", "-1", "1e400", "\"\"", "[]", "{}", "true", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[", "\"\\u0000\"", "0.5", "-2147483649"];

    public static byte[] Mutate(Random random, byte[] input, IReadOnlyList<byte[]> corpus)
    {
        var bytes = new List<byte>(input);
        int edits = 1 + random.Next(4);
        for (int e = 0; e < edits; e++) MutateOnce(random, bytes, corpus);
        return [.. bytes];
    }

    private static void MutateOnce(Random random, List<byte> bytes, IReadOnlyList<byte[]> corpus)
    {
        int kind = random.Next(bytes.Count == 0 ? 3 : 11);
        int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
        switch (kind)
        {
            case 0: // insert random bytes
                bytes.InsertRange(at, RandomBytes(random, 1 + random.Next(8)));
                break;
            case 1: // insert an interesting byte followed by 0xff or 0x00 runs (huge or zero numbers and lengths)
                bytes.InsertRange(at, [Interesting[random.Next(Interesting.Length)], .. Enumerable.Repeat(random.Next(2) == 0 ? (byte)0xff : (byte)0x00, random.Next(9))]);
                break;
            case 2: // splice a block of another input
                if (corpus.Count > 0)
                {
                    byte[] other = corpus[random.Next(corpus.Count)];
                    if (other.Length > 0)
                    {
                        int from = random.Next(other.Length);
                        bytes.InsertRange(Math.Min(at, bytes.Count), other.Skip(from).Take(1 + random.Next(Math.Min(64, other.Length - from))));
                    }
                }
                break;
            case 3: // flip a bit
                bytes[at] ^= (byte)(1 << random.Next(8));
                break;
            case 4: // set an interesting byte
                bytes[at] = Interesting[random.Next(Interesting.Length)];
                break;
            case 5: // delete a block
                bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16)));
                break;
            case 6: // repeat a block
                bytes.InsertRange(at, bytes.Skip(at).Take(1 + random.Next(Math.Min(32, bytes.Count - at))).ToList());
                break;
            case 7: // cut the end
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 8: // a small number nudged across a boundary
                bytes[at] = (byte)(bytes[at] + (random.Next(2) == 0 ? 1 : -1));
                break;
            case 9: // JSON: a piece put in place of a value, or a property given twice
                JsonEdit(random, bytes, at);
                break;
            default: // random byte
                bytes[at] = (byte)random.Next(256);
                break;
        }
    }

    private static void JsonEdit(Random random, List<byte> bytes, int at)
    {
        if (random.Next(2) == 0)
        {
            // The next property: "name": value, written once more right after itself.
            int quote = bytes.IndexOf((byte)'"', at);
            int comma = quote < 0 ? -1 : bytes.IndexOf((byte)',', quote);
            if (quote >= 0 && comma > quote && comma - quote < 200)
            {
                bytes.InsertRange(comma + 1, bytes.Skip(quote).Take(comma - quote + 1).ToList());
                return;
            }
        }
        byte[] piece = Encoding.UTF8.GetBytes(JsonPieces[random.Next(JsonPieces.Length)]);
        int end = at;
        while (end < bytes.Count && bytes[end] is not ((byte)',' or (byte)'}' or (byte)']')) end++;
        bytes.RemoveRange(at, Math.Min(end - at, 40));
        bytes.InsertRange(at, piece);
    }

    private static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }
}
