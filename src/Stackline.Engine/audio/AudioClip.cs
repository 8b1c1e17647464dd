namespace Stackline.Engine;

/// <summary>A sound file and its length; the audio device keeps its loaded form in <see cref="HostHandle"/>.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string path, double durationSeconds)
    {
        Name = name;
        Path = path;
        DurationSeconds = durationSeconds;
    }

    public string Name { get; }

    public string Path { get; }

    public double DurationSeconds { get; }

    public object? HostHandle { get; set; }

    public override string ToString() => Name;
}
