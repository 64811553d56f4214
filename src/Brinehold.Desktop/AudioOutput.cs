using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brinehold.Engine;
using Raylib_cs;

namespace Brinehold.Desktop;

/// <summary>
/// Where the sound leaves the host: a 48 kHz, 32-bit float, stereo Raylib audio stream whose
/// device thread pulls each buffer straight from the engine's mixer (<see cref="AudioMixer.Render"/>).
/// Mixing thus happens on the device's thread, never on the frame's. Without an audio device — or
/// in screenshot and bench runs — the host runs silent and moves the mixer on by each frame's time
/// instead, without mixing a sample, so sounds still end on time.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private readonly bool _device;
    private readonly AudioStream _stream;
    private double _silentDebt;

    public AudioOutput(bool openDevice)
    {
        if (!openDevice) return;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("[Audio] No audio device: running silent.");
            return;
        }
        _stream = Raylib.LoadAudioStream((uint)AudioMixer.Shared.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Log.Warning("[Audio] The audio stream could not be opened: running silent.");
            Raylib.CloseAudioDevice();
            return;
        }
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        _device = true;
    }

    public bool HasDevice => _device;

    /// <summary>Called once per frame: with a device the stream pulls by itself; without one the mixer is advanced.</summary>
    public void Pump(double frameSeconds)
    {
        if (_device) return;
        _silentDebt += Math.Max(0, frameSeconds) * AudioMixer.Shared.SampleRate;
        int frames = (int)_silentDebt;
        if (frames <= 0) return;
        _silentDebt -= frames;
        AudioMixer.Shared.Advance(frames);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        try { AudioMixer.Shared.Render(span, (int)frames); }
        catch (Exception e)
        {
            // Nothing may escape into the device thread: play silence for this buffer.
            span.Clear();
            Log.Exception(e, "[Audio] Mixing failed");
        }
    }

    public void Dispose()
    {
        if (!_device) return;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
