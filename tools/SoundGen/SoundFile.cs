namespace Brassholm.SoundGen;

/// <summary>One generated clip, by its path under content/resources, as mono samples between −1 and 1.</summary>
public sealed record SoundFile(string Path, float[] Samples)
{
    /// <summary>The sample rate of every generated clip: modest, so the committed audio stays small.</summary>
    public const int SampleRate = 22050;

    /// <summary>The clip's length in seconds.</summary>
    public double Seconds => Samples.Length / (double)SampleRate;
}
