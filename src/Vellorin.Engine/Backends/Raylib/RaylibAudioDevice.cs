using Raylib_cs;
using Vellorin.Engine.Audio;

namespace Vellorin.Engine.Backends.Raylib;

/// <summary>
/// Raylib's sound device fed with our mix through one mono float stream, refilled on the main thread
/// each frame. Without a sound device it stays unavailable and everything plays silently.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int BufferSamples = 1024;
    private readonly float[] buffer = new float[BufferSamples];
    private AudioStream stream;
    private Action<Span<float>>? fill;
    private long samplesSubmitted;

    private static bool warnedNoDevice;

    public RaylibAudioDevice(Action<string> warn)
    {
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            // Once per run, however many windows a test opens.
            if (!warnedNoDevice) warn("No sound device is available; the game plays silently.");
            warnedNoDevice = true;
            return;
        }
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferSamples);
        stream = Raylib_cs.Raylib.LoadAudioStream((uint)SampleRate, 32, 1);
        Raylib_cs.Raylib.PlayAudioStream(stream);
        IsAvailable = true;
    }

    public bool IsAvailable { get; private set; }
    public int SampleRate => Synth.SampleRate;

    /// <summary>Samples handed to the device minus the two buffers it may still hold.</summary>
    public double AudioTimeSeconds => Math.Max(0, samplesSubmitted - 2 * BufferSamples) / (double)SampleRate;

    public void SetMixCallback(Action<Span<float>>? fill) => this.fill = fill;

    public void Pump()
    {
        if (!IsAvailable) return;
        int guard = 0;
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(stream) && guard++ < 8)
        {
            if (fill != null) fill(buffer);
            else Array.Clear(buffer);
            fixed (float* p = buffer) Raylib_cs.Raylib.UpdateAudioStream(stream, p, BufferSamples);
            samplesSubmitted += BufferSamples;
        }
    }

    public void Dispose()
    {
        if (IsAvailable)
        {
            Raylib_cs.Raylib.StopAudioStream(stream);
            Raylib_cs.Raylib.UnloadAudioStream(stream);
            IsAvailable = false;
        }
        if (Raylib_cs.Raylib.IsAudioDeviceReady()) Raylib_cs.Raylib.CloseAudioDevice();
    }
}
