namespace TambleChef.Engine.Ports;

public sealed record AdError(int Code, string Description)
{
    /// <summary>As players and logs see it: code + " : " + description.</summary>
    public override string ToString() => $"{Code} : {Description}";
}
