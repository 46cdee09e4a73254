/*
 * Checks how room event content is turned into MessagePack bytes and back, and which input is
 * refused on either side. Tests that need content ToBytes would not produce build it by hand with
 * Raw, which runs a writer callback and returns the bytes. Formatter supplies a fresh registry
 * with two custom types under codes 254 and 255, and the last tests exercise the registry's own
 * code checks. Bad values given to ToBytes surface as ArgumentException, while bad bytes given to
 * FromBytes surface as WireFormatException.
 */
using System.Buffers;
using MessagePack;
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Tests;

public class EventContentFormatterTests
{
    private sealed class Pos(int x, int y)
    {
        public int X { get; } = x;
        public int Y { get; } = y;
    }

    private sealed class Act(string name)
    {
        public string Name { get; } = name;
    }

    /// <summary>
    /// Codes 254 and 255 travel as MessagePack extension types 126 and 127, which is why a handmade
    /// frame below uses 126 to reach the Pos reader. That reader indexes b[0] and b[1], so it needs
    /// at least two bytes.
    /// </summary>
    private static EventContentFormatter Formatter()
    {
        var registry = new CustomTypeRegistry();
        registry.Register<Pos>(254, p => [(byte)p.X, (byte)p.Y], b => new Pos(b[0], b[1]));
        registry.Register<Act>(255, a => System.Text.Encoding.UTF8.GetBytes(a.Name), b => new Act(System.Text.Encoding.UTF8.GetString(b)));
        return new EventContentFormatter(registry);
    }

    [Fact]
    public void EveryKindOfItemRoundTrips()
    {
        var f = Formatter();
        object?[] content = ["0f8fad5b-d9cb-469f-a165-70867728950e", null, -7, true, (short)3, 12L, new Pos(3, 4),
            new[] { new Act("a"), new Act("b") }, Array.Empty<Act>(), new[] { new Pos(1, 2) }];
        var back = f.FromBytes(f.ToBytes(content))!;
        Assert.Equal(content[0], back[0]);
        Assert.Null(back[1]);
        // The range 2..6 stops before index 6. The short 3 and the long 12 come back as plain
        // ints, so the original integer width is not kept.
        Assert.Equal([-7, true, 3, 12], back[2..6]);
        Assert.Equal((3, 4), ((Pos)back[6]!).X == 3 ? (3, ((Pos)back[6]!).Y) : (0, 0));
        Assert.Equal(["a", "b"], ((Act[])back[7]!).Select(a => a.Name));
        Assert.Empty((Act[])back[8]!);
        Assert.Single((Pos[])back[9]!);
        Assert.Null(f.FromBytes(f.ToBytes(null)));
    }

    [Fact]
    public void IntegersOfAnyWidthAreReadAsInt32AndWiderOnesAreRefused()
    {
        var f = Formatter();
        // WriteInt64 uses the full 64-bit form even for 5, so this shows that the value decides
        // acceptance and not its encoded width.
        Assert.Equal([5], f.FromBytes(Raw((ref MessagePackWriter w) => { w.WriteArrayHeader(1); w.WriteInt64(5); }))!);
        Assert.Throws<WireFormatException>(() => f.FromBytes(Raw((ref MessagePackWriter w) => { w.WriteArrayHeader(1); w.Write(long.MaxValue); })));
        Assert.Throws<ArgumentException>(() => f.ToBytes([long.MaxValue]));
    }

    [Fact]
    public void UnregisteredOrMalformedContentIsRefused()
    {
        var f = Formatter();
        Assert.Throws<ArgumentException>(() => f.ToBytes([1.5]));
        Assert.Throws<ArgumentException>(() => f.ToBytes([new object()]));
        Assert.Throws<WireFormatException>(() => f.FromBytes(Raw((ref MessagePackWriter w) => { w.WriteArrayHeader(1); w.Write(1.5); })));
        Assert.Throws<WireFormatException>(() => f.FromBytes(Raw((ref MessagePackWriter w) => { w.WriteArrayHeader(1); w.WriteExtensionFormat(new ExtensionResult(5, new byte[1])); })));
        // The first nested array names code 254, registered for Pos, but follows it with a plain
        // integer; the next one names 77, which Formatter does not register.
        Assert.Throws<WireFormatException>(() => f.FromBytes(Raw((ref MessagePackWriter w) => { w.WriteArrayHeader(1); w.WriteArrayHeader(2); w.Write(254); w.Write(1); })));
        Assert.Throws<WireFormatException>(() => f.FromBytes(Raw((ref MessagePackWriter w) => { w.WriteArrayHeader(1); w.WriteArrayHeader(1); w.Write(77); })));
        // A custom value whose bytes its reader rejects.
        Assert.Throws<WireFormatException>(() => f.FromBytes(Raw((ref MessagePackWriter w) => { w.WriteArrayHeader(1); w.WriteExtensionFormat(new ExtensionResult(126, new byte[1])); })));
    }

    [Fact]
    public void DeeplyNestedContentIsRefusedWithoutExhaustingTheStack()
    {
        // Each header opens an array of one item, giving 100,000 levels. A .NET stack overflow
        // cannot be caught and would end the test process, so the refusal has to come before
        // recursion gets that deep.
        var bytes = Raw((ref MessagePackWriter w) =>
        {
            for (var i = 0; i < 100_000; i++)
            {
                w.WriteArrayHeader(1);
            }
        });
        Assert.Throws<WireFormatException>(() => Formatter().FromBytes(bytes));
        Assert.Throws<WireFormatException>(() =>
        {
            var reader = new MessagePackReader(bytes);
            EventContentFormatter.Validate(ref reader);
        });
    }

    /// <summary>
    /// 163 is the case above 127: taking off 128, as 255 becomes 127, gives 35, which lies between
    /// the cases 30 and 39.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(39)]
    [InlineData(98)]
    [InlineData(100)]
    [InlineData(163)]
    public void CodesThatMapOntoReservedExtensionTypesCannotBeRegistered(byte code) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new CustomTypeRegistry().Register(code, typeof(Pos), _ => [], _ => new Pos(0, 0)));

    [Fact]
    public void CodesThatShareAnExtensionTypeClash()
    {
        var registry = new CustomTypeRegistry();
        registry.Register(255, typeof(Act), _ => [], _ => new Act(""));
        Assert.Equal(127, CustomTypeRegistry.ToExtensionCode(255));
        Assert.Throws<InvalidOperationException>(() => registry.Register(127, typeof(Pos), _ => [], _ => new Pos(0, 0)));
    }

    /// <summary>
    /// MessagePackWriter is a ref struct passed by reference, which Action cannot express, hence a
    /// delegate of its own.
    /// </summary>
    private delegate void Body(ref MessagePackWriter w);

    private static byte[] Raw(Body body)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        body(ref writer);
        // The writer holds back its latest bytes until Flush, so without this call WrittenSpan
        // would miss them.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }
}
