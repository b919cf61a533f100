using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Scene;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// The sound device: a float stereo stream that the device's own thread fills by calling the world's mixer whenever it
/// needs more, so a slow game frame never starves it. The game thread only reads the sources into the mixer once a
/// frame. Without a device the mixer is pulled at the frame rate into a scratch buffer, so playback moves on in silence.
/// </summary>
internal sealed unsafe class DesktopAudio : IDisposable
{
    private const int SampleRate = 44100;
    private const int BufferFrames = 1024;

    // The device calls back with no state of ours, so the one open device is found here.
    private static AudioMixer? s_mixer;

    private readonly float[] _mix = new float[BufferFrames * 2];
    private readonly AudioStream _stream;
    private float _silentDebt;

    private DesktopAudio(bool open, AudioStream stream)
    {
        IsOpen = open;
        _stream = stream;
    }

    public bool IsOpen { get; }

    public static DesktopAudio Open(World world)
    {
        var log = world.Log;
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Warning("No audio device could be opened: the game runs in silence");
                return new DesktopAudio(false, default);
            }

            s_mixer = world.Audio.Mixer;
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            Raylib.SetAudioStreamCallback(stream, &FillFromDevice);
            Raylib.PlayAudioStream(stream);
            return new DesktopAudio(true, stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"The audio library could not load ({e.Message}): the game runs in silence");
            return new DesktopAudio(false, default);
        }
    }

    /// <summary>Once a frame on the game thread: the sources are read; the device thread mixes.</summary>
    public void Pump(World world, float deltaTime)
    {
        world.Audio.Update();
        if (IsOpen)
        {
            return;
        }

        _silentDebt += deltaTime * SampleRate;
        while (_silentDebt >= 1f)
        {
            var frames = (int)MathF.Min(_silentDebt, BufferFrames);
            var span = _mix.AsSpan(0, frames * 2);
            span.Clear();
            world.Audio.Mixer.Render(span, SampleRate);
            _silentDebt -= frames;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillFromDevice(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        span.Clear();
        try
        {
            s_mixer?.Render(span, SampleRate);
        }
        catch (Exception)
        {
            // Nothing may escape into the device's thread; a failed block plays as silence.
            span.Clear();
        }
    }

    public void Dispose()
    {
        if (IsOpen)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
            s_mixer = null;
        }
    }
}
