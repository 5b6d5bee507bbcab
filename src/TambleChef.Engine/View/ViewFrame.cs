namespace TambleChef.Engine.View;

/// <summary>The landscape reference frame every rectangle of a snapshot is given in.</summary>
public static class ViewFrame
{
    public const float Width = 1920;
    public const float Height = 1080;
}
