using System.Buffers.Binary;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Vellorin.Rooms.Server;

/// <summary>
/// One epoll set on Linux: a socket to read and a wake-up counter (eventfd) that other threads
/// bump to interrupt the wait. A wait costs one system call whatever is ready, and nothing is
/// allocated per call.
/// </summary>
internal sealed partial class EpollSet : IDisposable
{
    private const int EpollCtlAdd = 1;
    private const uint EpollIn = 0x001;
    private const int EfdNonBlock = 0x800;
    private const ulong SocketTag = 1;
    private const ulong WakeTag = 2;

    private readonly int epoll;
    private readonly int wake = -1;
    /// <summary>epoll_event is packed (12 bytes) on x86-64 and 16 bytes elsewhere.</summary>
    private readonly int stride = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 12 : 16;
    private readonly byte[] events;
    private readonly byte[] counter = new byte[8];
    private int disposed;

    public EpollSet(Socket socket)
    {
        events = new byte[2 * stride];
        epoll = EpollCreate1(0);
        if (epoll < 0)
        {
            throw new InvalidOperationException($"epoll_create1 failed ({Marshal.GetLastPInvokeError()}).");
        }
        wake = EventFd(0, EfdNonBlock);
        if (wake < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            Dispose();
            throw new InvalidOperationException($"eventfd failed ({error}).");
        }
        Add(epoll, (int)socket.Handle, SocketTag);
        Add(epoll, wake, WakeTag);
    }

    private void Add(int set, int fd, ulong tag)
    {
        var ev = new byte[stride];
        BinaryPrimitives.WriteUInt32LittleEndian(ev, EpollIn);
        BinaryPrimitives.WriteUInt64LittleEndian(ev.AsSpan(stride - 8), tag);
        if (EpollCtl(set, EpollCtlAdd, fd, ref ev[0]) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            Dispose();
            throw new InvalidOperationException($"epoll_ctl failed ({error}).");
        }
    }

    /// <summary>Waits at most <paramref name="timeoutMs"/> ms (-1: no limit) for packets or a wake-up; clears the wake-up.</summary>
    public (bool Readable, bool Woken) Wait(int timeoutMs)
    {
        var n = EpollWait(epoll, ref events[0], 2, timeoutMs);
        bool readable = false, woken = false;
        for (var i = 0; i < n; i++)
        {
            var tag = BinaryPrimitives.ReadUInt64LittleEndian(events.AsSpan((i * stride) + stride - 8));
            if (tag == SocketTag)
            {
                readable = true;
            }
            else if (tag == WakeTag)
            {
                woken = true;
                // Resets the counter; a wake-up after this read is seen by the next wait.
                _ = Read(wake, ref counter[0], 8);
            }
        }
        return (readable, woken);
    }

    /// <summary>Interrupts the current or next <see cref="Wait"/> (any thread).</summary>
    public void Wake()
    {
        // A closed counter's number may already belong to another file.
        if (Volatile.Read(ref disposed) != 0)
        {
            return;
        }
        Span<byte> one = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(one, 1);
        _ = Write(wake, ref one[0], 8);
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }
        foreach (var fd in new[] { wake, epoll })
        {
            if (fd >= 0)
            {
                _ = Close(fd);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "epoll_create1", SetLastError = true)]
    private static partial int EpollCreate1(int flags);

    [LibraryImport("libc", EntryPoint = "epoll_ctl", SetLastError = true)]
    private static partial int EpollCtl(int epfd, int op, int fd, ref byte ev);

    [LibraryImport("libc", EntryPoint = "epoll_wait", SetLastError = true)]
    private static partial int EpollWait(int epfd, ref byte events, int maxEvents, int timeoutMs);

    [LibraryImport("libc", EntryPoint = "eventfd", SetLastError = true)]
    private static partial int EventFd(uint initval, int flags);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static partial nint Read(int fd, ref byte buffer, nint count);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint Write(int fd, ref byte buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
