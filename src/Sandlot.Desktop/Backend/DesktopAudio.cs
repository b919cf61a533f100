using Raylib_cs;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Scene;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// The sound device: a stereo stream the world's mixer fills on the game thread whenever the device has played a buffer.
/// Without a device the mixer is still pulled at the frame rate into a scratch buffer, so playback state moves on in silence.
/// </summary>
internal sealed unsafe class DesktopAudio : IDisposable
{
    private const int SampleRate = 44100;
    private const int BufferFrames = 1024;

    private readonly float[] _mix = new float[BufferFrames * 2];
    private readonly short[] _pcm = new short[BufferFrames * 2];
    private readonly AudioStream _stream;
    private float _silentDebt;

    private DesktopAudio(bool open, AudioStream stream)
    {
        IsOpen = open;
        _stream = stream;
    }

    public bool IsOpen { get; }

    public static DesktopAudio Open(Log log)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Warning("No audio device could be opened: the game runs in silence");
                return new DesktopAudio(false, default);
            }

            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(SampleRate, 16, 2);
            Raylib.PlayAudioStream(stream);
            return new DesktopAudio(true, stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"The audio library could not load ({e.Message}): the game runs in silence");
            return new DesktopAudio(false, default);
        }
    }

    public void Pump(World world, float deltaTime)
    {
        if (IsOpen)
        {
            while (Raylib.IsAudioStreamProcessed(_stream))
            {
                FillBuffer(world, BufferFrames);
                fixed (short* pcm = _pcm)
                {
                    Raylib.UpdateAudioStream(_stream, pcm, BufferFrames);
                }
            }

            return;
        }

        _silentDebt += deltaTime * SampleRate;
        while (_silentDebt >= 1f)
        {
            var frames = (int)MathF.Min(_silentDebt, BufferFrames);
            FillBuffer(world, frames);
            _silentDebt -= frames;
        }
    }

    private void FillBuffer(World world, int frames)
    {
        var span = _mix.AsSpan(0, frames * 2);
        span.Clear();
        world.Audio.Mix(span, SampleRate);
        for (var i = 0; i < span.Length; i++)
        {
            _pcm[i] = (short)(span[i] * short.MaxValue);
        }
    }

    public void Dispose()
    {
        if (IsOpen)
        {
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
        }
    }
}
