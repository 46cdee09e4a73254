/*
 * Feeds damaged and random input to the byte readers and to the event extractor, and fails on an
 * exception outside the accepted ones. Both tests take a seed, print it, and run their loop
 * through RunGuarded, which sets one time limit for the whole loop. The byte test builds valid
 * blocks with host-side serializers, alters one per iteration in Mutate, and passes it to three
 * guest-side readers through Read, which judges both the exception and the memory used. The event
 * test skips bytes and hands arrays of ready-made objects to EventDataExtractor.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Xunit.Abstractions;
using static Vellorin.Game.Tests.Network.WireFixture;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Tests.Network;

/// <summary>
/// Mutated and random input for every reader: only the defined errors may come out, nothing may hang,
/// and no claimed length may make a reader allocate far beyond the block. Set VELLORIN_FUZZ_SEED to
/// replay a failing run.
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class WireRobustnessTests(ITestOutputHelper output) : IDisposable
{
    private const int Iterations = 20_000;
    /// <summary>
    /// 1,048,576 bytes for one reader call. A reader that trusted a count of int.MaxValue would go
    /// far over it even at one byte per element.
    /// </summary>
    private const long AllocationLimit = 1 << 20;
    /// <summary>
    /// xUnit creates a new instance of the class per test, so UseData runs before each test and
    /// Dispose undoes it afterwards.
    /// </summary>
    private readonly IDisposable data = UseData();

    public void Dispose() => data.Dispose();

    private int Seed()
    {
        string? fixedSeed = Environment.GetEnvironmentVariable("VELLORIN_FUZZ_SEED");
        // TickCount can be negative, so a seed to replay may carry a minus sign, which int.Parse
        // accepts.
        int seed = fixedSeed != null ? int.Parse(fixedSeed, CultureInfo.InvariantCulture) : Environment.TickCount;
        output.WriteLine("Seed: " + seed + " (replay with VELLORIN_FUZZ_SEED=" + seed + ")");
        return seed;
    }

    [Fact]
    public void ByteReaders_RaiseOnlyWireFormatException_OnMutatedAndRandomBlocks()
    {
        int seed = Seed();
        RunGuarded(() =>
        {
            var random = new Random(seed);
            ActionNetSerialization hostActions = Actions(Host), guestActions = Actions(Guest);
            var positions = new BoardPositionNetSerialization(Params, Guest, () => BoardSize);
            var units = new UnitLogicNetSerialization(Params, Guest, () => BoardSize);
            var valid = Samples.Values.Select(s => hostActions.Serialize(s())).ToList();
            valid.Add(new BoardPositionNetSerialization(Params, Host, () => BoardSize).Serialize(new BoardPosition(1, 2)));
            valid.Add(new UnitLogicNetSerialization(Params, Host, () => BoardSize).Serialize(NewUnit(S1, Factions.Ally, new(0, 0))));
            // PadRight brings the class names to the width of the type field, so that Mutate can
            // lay them over the start of a block.
            var typeFields = ActionNetSerialization.ActionClasses.Select(t => Encoding.ASCII.GetBytes(t.Name.PadRight(Params.HeroPowerIdSize))).ToList();
            int read = 0;
            for (int i = 0; i < Iterations; i++)
            {
                // The draws happen in a fixed order, the source block first and then the mutation.
                // Adding or moving a draw makes an old seed produce different blocks.
                byte[] block = Mutate(random, valid[random.Next(valid.Count)], valid, typeFields);
                read += Read(() => guestActions.Deserialize(block), block, i);
                Read(() => positions.Deserialize(block), block, i);
                Read(() => units.Deserialize(block), block, i);
            }
            output.WriteLine(read + " of " + Iterations + " mutated action blocks still read as an action.");
        });
    }

    private static int Read(Func<object?> reader, byte[] block, int iteration)
    {
        // The counter belongs to the current thread, so tests running in parallel do not disturb
        // it, but a reader has to do its work on this thread to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int readOk = 0;
        try
        {
            reader();
            readOk = 1;
        }
        catch (WireFormatException)
        {
        }
        catch (Exception e)
        {
            // The hex dump allows the failing block to be tried alone, without replaying the seed.
            Assert.Fail("Iteration " + iteration + ": " + e.GetType().Name + " (" + e.Message + ") for block " + Convert.ToHexString(block));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A refused block gets here too, so the limit also covers what a reader allocates before
        // it throws.
        Assert.True(allocated < AllocationLimit, "Iteration " + iteration + ": " + allocated + " bytes allocated for a block of " + block.Length);
        return readOk;
    }

    private static byte[] Mutate(Random random, byte[] source, List<byte[]> valid, List<byte[]> typeFields)
    {
        // The source stays in the list of valid blocks and is drawn again later, so the changes go
        // to a copy.
        byte[] block = (byte[])source.Clone();
        switch (random.Next(8))
        {
            case 0: // flip a few bytes
                // The mask runs from 1 to 255, since XOR with 0 would change nothing. The length
                // check matters because random.Next(0) returns 0, which is no index in an empty
                // block.
                for (int n = random.Next(1, 4); n > 0 && block.Length > 0; n--) block[random.Next(block.Length)] ^= (byte)random.Next(1, 256);
                return block;
            case 1: // cut anywhere
                return block[..random.Next(block.Length + 1)];
            case 2: // a count or an int made huge, negative or just off by a little
                if (block.Length < 4) return block;
                // The bound is exclusive: in a block of 10 bytes the last start is 6, and the int
                // fills bytes 6 to 9.
                int at = random.Next(block.Length - 3);
                int value = random.Next(4) switch { 0 => int.MaxValue, 1 => int.MinValue, 2 => -random.Next(1, 5), _ => random.Next(1, 100_000) };
                BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(at), value);
                return block;
            case 3: // another class's type field over this body
                byte[] type = typeFields[random.Next(typeFields.Count)];
                if (block.Length >= type.Length) type.CopyTo(block, 0);
                return block;
            case 4: // junk appended
                var tail = new byte[random.Next(1, 64)];
                random.NextBytes(tail);
                return [.. block, .. tail];
            case 5: // two blocks glued
                return [.. block[..random.Next(block.Length + 1)], .. valid[random.Next(valid.Count)]];
            case 6: // a valid type field followed by noise
                var noise = new byte[random.Next(0, 300)];
                random.NextBytes(noise);
                return [.. typeFields[random.Next(typeFields.Count)], .. noise];
            default: // pure noise
                var bytes = new byte[random.Next(0, 400)];
                random.NextBytes(bytes);
                return bytes;
        }
    }

    [Fact]
    public void EventReaders_RaiseOnlyTheDefinedErrors_OnRandomContent()
    {
        int seed = Seed();
        RunGuarded(() =>
        {
            var random = new Random(seed);
            var pool = new object?[]
            {
                null, "id", HostId, GuestId, S1, "", 0, -1, int.MaxValue, true, false, 2.5, 'c', new BoardPosition(1, 1),
                NewUnit(S1, Factions.Ally, new(0, 0)), new GameAction[] { new UnitDieAction(S1) }, Array.Empty<GameAction>(),
                new object?[] { 1 }, new List<GameAction>(), new UnitDieAction(S2),
            };
            for (int i = 0; i < Iterations; i++)
            {
                object?[]? content = random.Next(10) == 0 ? null : Enumerable.Range(0, random.Next(6)).Select(_ => pool[random.Next(pool.Length)]).ToArray();
                var roomEvent = new RoomEvent((byte)random.Next(256), content, random.Next(-1, 4));
                // The constructor is covered as well as the reads. An accepted exception ends the
                // reads of this iteration, and an ArgumentException is accepted only with the
                // player id message.
                try
                {
                    var extractor = new EventDataExtractor(roomEvent, random.Next(2) == 0 ? Host : Guest);
                    // Up to 7 reads meet at most 5 values, so the extractor is also asked for data
                    // past the end.
                    for (int reads = random.Next(8); reads > 0; reads--)
                    {
                        object? _ = random.Next(8) switch
                        {
                            0 => extractor.GetString(),
                            1 => extractor.GetInt(),
                            2 => extractor.GetBool(),
                            3 => extractor.GetPosition(),
                            4 => extractor.GetUnitLogic(),
                            5 => extractor.GetActions(),
                            6 => extractor.GetFaction(),
                            _ => extractor.PullNextData(),
                        };
                    }
                }
                catch (Exception e) when (e is EventDataException or InvalidCastException || (e is ArgumentException && e.Message.StartsWith("Unknown player id ", StringComparison.Ordinal)))
                {
                }
                catch (Exception e)
                {
                    Assert.Fail("Iteration " + i + ": " + e.GetType().Name + " (" + e.Message + ")");
                }
            }
        });
    }

    /// <summary>Runs the loop on the pool, so that a reader that never returns fails the test instead of stalling the run.</summary>
    private static void RunGuarded(System.Action loop)
    {
        var task = Task.Run(loop);
        // WaitAny gives 0 when the task ends, even by an exception, and -1 on timeout.
        Assert.True(Task.WaitAny([task], TimeSpan.FromMinutes(2)) == 0, "A reader did not return.");
        // Rethrows the loop's own exception, where Wait would wrap a failed assertion in an
        // AggregateException.
        task.GetAwaiter().GetResult();
    }
}
