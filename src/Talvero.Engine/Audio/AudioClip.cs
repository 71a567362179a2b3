namespace Talvero.Engine;

/// <summary>A mono sound in memory: float samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name ?? "";
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public int SampleCount => Samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s at {SampleRate} Hz)";

    /// <summary>Reads a RIFF/WAVE file (see <see cref="WavReader"/>); a fault gives null and one log line.</summary>
    public static AudioClip? FromWav(byte[]? data, string name) => WavReader.Read(data, name);
}
