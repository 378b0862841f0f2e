/*
 * Pairs samples with their rate, so the audio system can tell when an unlooped clip has ended.
 */
namespace BusDash.Engine.Audio;

/// <summary>A sound held in memory: mono samples from −1 to 1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        if (sampleRate <= 0 || samples.Length == 0)
            throw new ArgumentException("a clip needs a sample rate and at least one sample");
        Name = name;
        SampleRate = sampleRate;
        // Kept without copying, so the caller's later writes change the clip.
        Samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public float[] Samples { get; }

    /// <summary>
    /// In seconds: 22050 samples at 44100 give 0.5, where integer division would give 0.
    /// </summary>
    public double Length => (double)Samples.Length / SampleRate;
}
