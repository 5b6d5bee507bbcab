namespace TambleChef.Engine.Audio;

/// <summary>A sound asset: its name and its length in seconds.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length = 0)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Length = length;
    }

    public string Name { get; }

    public float Length { get; }

    public override string ToString() => Name;
}
