namespace Sandlot.Engine.Audio.Synth;

/// <summary>One synthesised sound: its name, its length in seconds, whether it loops, and how it is made.</summary>
public sealed record SoundDefinition(string Name, float Duration, bool Loop, Func<int, float[]> Build);
