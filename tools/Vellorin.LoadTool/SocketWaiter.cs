using System.Buffers.Binary;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Vellorin.LoadTool;

/// <summary>
/// Waits until some of many sockets have packets and says which. On Linux one epoll set:
/// the wait costs nothing per idle socket and allocates nothing, where Socket.Select walks
/// and copies the whole list on every call (about 100 µs and 5 KB for 600 sockets). Elsewhere
/// it falls back to Socket.Select.
/// </summary>
internal sealed partial class SocketWaiter : IDisposable
{
    private const int EpollCtlAdd = 1;
    private const uint EpollIn = 0x001;
    private const int MaxEvents = 256;

    private readonly Socket[] sockets;
    private readonly int epoll = -1;
    /// <summary>epoll_event is packed (12 bytes) on x86-64 and 16 bytes elsewhere.</summary>
    private readonly int stride = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 12 : 16;
    private readonly byte[] events;
    private readonly List<Socket> selectList = [];
    private bool finePrecision = true;

    public SocketWaiter(Socket[] sockets)
    {
        this.sockets = sockets;
        events = new byte[MaxEvents * stride];
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        epoll = EpollCreate1(0);
        if (epoll < 0)
        {
            return;
        }
        var ev = new byte[stride];
        for (var i = 0; i < sockets.Length; i++)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(ev, EpollIn);
            BinaryPrimitives.WriteUInt64LittleEndian(ev.AsSpan(stride - 8), (ulong)i);
            if (EpollCtl(epoll, EpollCtlAdd, (int)sockets[i].Handle, ref ev[0]) != 0)
            {
                throw new InvalidOperationException($"epoll_ctl failed ({Marshal.GetLastPInvokeError()}).");
            }
        }
    }

    /// <summary>Waits at most <paramref name="timeoutUs"/> µs; fills <paramref name="ready"/> with the indexes of sockets that have packets.</summary>
    public void Wait(long timeoutUs, List<int> ready)
    {
        ready.Clear();
        if (epoll < 0)
        {
            SelectWait(timeoutUs, ready);
            return;
        }
        int n;
        if (finePrecision)
        {
            var timeout = new Timespec { Seconds = timeoutUs / 1_000_000, Nanoseconds = timeoutUs % 1_000_000 * 1000 };
            try
            {
                n = EpollPwait2(epoll, ref events[0], MaxEvents, ref timeout, IntPtr.Zero);
            }
            catch (EntryPointNotFoundException)
            {
                // An older C library: the wait is then rounded up to whole milliseconds.
                finePrecision = false;
                n = EpollWait(epoll, ref events[0], MaxEvents, (int)((timeoutUs + 999) / 1000));
            }
        }
        else
        {
            n = EpollWait(epoll, ref events[0], MaxEvents, (int)((timeoutUs + 999) / 1000));
        }
        for (var i = 0; i < n; i++)
        {
            ready.Add((int)BinaryPrimitives.ReadUInt64LittleEndian(events.AsSpan((i * stride) + stride - 8)));
        }
    }

    private void SelectWait(long timeoutUs, List<int> ready)
    {
        selectList.Clear();
        selectList.AddRange(sockets);
        Socket.Select(selectList, null, null, (int)timeoutUs);
        foreach (var s in selectList)
        {
            ready.Add(Array.IndexOf(sockets, s));
        }
    }

    public void Dispose()
    {
        if (epoll >= 0)
        {
            _ = Close(epoll);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "epoll_create1", SetLastError = true)]
    private static partial int EpollCreate1(int flags);

    [LibraryImport("libc", EntryPoint = "epoll_ctl", SetLastError = true)]
    private static partial int EpollCtl(int epfd, int op, int fd, ref byte ev);

    [LibraryImport("libc", EntryPoint = "epoll_wait", SetLastError = true)]
    private static partial int EpollWait(int epfd, ref byte events, int maxEvents, int timeoutMs);

    [LibraryImport("libc", EntryPoint = "epoll_pwait2", SetLastError = true)]
    private static partial int EpollPwait2(int epfd, ref byte events, int maxEvents, ref Timespec timeout, IntPtr sigmask);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
