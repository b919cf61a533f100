using Sandlot.Engine.Audio;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Tests.Sound;

/// <summary>
/// Renders a world's sound through its real mixer, one block per game frame, and keeps the figures a listener would
/// judge: samples at the clamp, the most voices in use, and the level (RMS) of what was heard.
/// </summary>
internal sealed class OfflineMix
{
    public const int Rate = 44100;

    private readonly float[] _block;
    private double _sum;
    private long _samples;

    public OfflineMix(float frameSeconds) => _block = new float[(int)MathF.Round(frameSeconds * Rate) * 2];

    public int AtClamp { get; private set; }

    public int MostVoices { get; private set; }

    public float Peak { get; private set; }

    public double RmsDbfs => 10.0 * Math.Log10(Math.Max(_sum / Math.Max(1, _samples), 1e-20));

    public void ResetLevel()
    {
        _sum = 0;
        _samples = 0;
    }

    /// <summary>Mixes one frame for the world's own listener (its main camera).</summary>
    public void Frame(World world) => Frame(world.Audio.Mixer, world.Audio.Listener);

    /// <summary>Mixes one frame for a listener standing where the test says.</summary>
    public void Frame(AudioMixer mixer, AudioListenerPose listener)
    {
        Array.Clear(_block);
        mixer.Mix(_block, Rate, listener);
        MostVoices = Math.Max(MostVoices, mixer.UsedVoiceCount);
        foreach (var s in _block)
        {
            var a = MathF.Abs(s);
            AtClamp += a >= 0.999f ? 1 : 0;
            Peak = MathF.Max(Peak, a);
            _sum += s * s;
        }

        _samples += _block.Length;
    }
}
