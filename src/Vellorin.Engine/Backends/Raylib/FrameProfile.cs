using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Vellorin.Engine.Backends.Raylib;

/// <summary>
/// Where a frame's time goes, for finding the slow ones: with VELLORIN_FRAME_PROFILE naming a file, each pass
/// waits for the GL to finish (so a software renderer's rasterising is charged to the pass that asked for it)
/// and one line per frame is written: total, logic, 3D, smoothing, canvas and present in milliseconds,
/// collections, then meshes drawn, meshes culled, particles, rectangles, texts, glyphs, meshes uploaded and textures made. Off, it costs one branch per mark.
/// </summary>
internal static partial class FrameProfile
{
    private static readonly string? Path = Environment.GetEnvironmentVariable("VELLORIN_FRAME_PROFILE");
    public static readonly bool On = !string.IsNullOrEmpty(Path);
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static readonly double[] Marks = new double[8];
    private static StreamWriter? writer;
    private static int gcLast;

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    // With LP_NUM_THREADS=0 a software renderer draws on this thread: its processor time is then the
    // drawing's cost whatever else loads the machine.
    private static readonly bool ThreadTime = Environment.GetEnvironmentVariable("VELLORIN_FRAME_PROFILE_CPU") == "1";

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static double Now()
    {
        if (!ThreadTime) return Clock.Elapsed.TotalMilliseconds;
        ClockGetTime(3, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    public const int Begin = 0, Logic = 1, Scene = 2, Smooth = 3, Canvas = 4, Swap = 5;

    /// <summary>What a frame asked of the GL, to tell which content makes a slow frame slow.</summary>
    public const int Meshes = 0, Culled = 1, Particles = 2, Rects = 3, Texts = 4, Glyphs = 5, Uploads = 6, Textures = 7;
    private static readonly int[] Counts = new int[8];

    public static void Count(int counter, int amount = 1)
    {
        if (On) Counts[counter] += amount;
    }

    public static void Mark(int slot, bool finish = true)
    {
        if (!On) return;
        if (finish) { Raylib_cs.Rlgl.DrawRenderBatchActive(); GlFinish(); }
        Marks[slot] = Now();
    }

    public static void EndFrame()
    {
        if (!On) return;
        writer ??= new StreamWriter(Path!) { AutoFlush = false };
        int gc = GC.CollectionCount(0);
        double b = Marks[Begin];
        double logic = Marks[Logic] - b, scene = Marks[Scene] - Marks[Logic], smooth = Marks[Smooth] > Marks[Scene] ? Marks[Smooth] - Marks[Scene] : 0;
        double canvasStart = Math.Max(Marks[Scene], Marks[Smooth]);
        double canvas = Marks[Canvas] - canvasStart, swap = Marks[Swap] - Marks[Canvas];
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Marks[Swap] - b:F2},{logic:F2},{scene:F2},{smooth:F2},{canvas:F2},{swap:F2},{gc - gcLast},{Counts[Meshes]},{Counts[Culled]},{Counts[Particles]},{Counts[Rects]},{Counts[Texts]},{Counts[Glyphs]},{Counts[Uploads]},{Counts[Textures]}"));
        gcLast = gc;
        Array.Clear(Marks);
        Array.Clear(Counts);
    }

    public static void Close() => writer?.Flush();
}
