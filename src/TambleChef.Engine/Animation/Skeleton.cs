namespace TambleChef.Engine.Animation;

/// <summary>The posed instance of a skeleton asset: its skin and its flip.</summary>
public sealed class Skeleton
{
    private readonly Action<string>? logError;

    /// <param name="logError">Where unknown names are reported; skeleton components pass the world's log.</param>
    public Skeleton(SkeletonData data, Action<string>? logError = null)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        this.logError = logError;
    }

    public SkeletonData Data { get; }

    /// <summary>Current skin name; null until one is set.</summary>
    public string? Skin { get; private set; }

    /// <summary>Horizontal scale: -1 shows the skeleton flipped.</summary>
    public float ScaleX { get; set; } = 1;

    public float ScaleY { get; set; } = 1;

    public bool FlipX => ScaleX < 0;

    /// <summary>Sets the skin by name. An unknown name is logged as an error and changes nothing.</summary>
    public bool SetSkin(string name)
    {
        if (!Data.HasSkin(name))
        {
            AnimationLog.Error(logError, "Skin not found: " + name + " (skeleton " + Data.Name + ")");
            return false;
        }

        Skin = name;
        return true;
    }

    internal Skeleton CopyFor(Action<string>? log) => new(Data, log) { Skin = Skin, ScaleX = ScaleX, ScaleY = ScaleY };
}
