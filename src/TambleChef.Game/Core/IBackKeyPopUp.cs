namespace TambleChef.Game.Core;

/// <summary>A pop-up off the panel stack that the back key closes when it is the topmost thing on the screen.</summary>
public interface IBackKeyPopUp
{
    /// <summary>Closes the pop-up; false when it was not open.</summary>
    bool CloseByBackKey();

    /// <summary>What the pop-up shows, when it lies apart from the pop-up's own object (the rest belongs to the scene).</summary>
    TambleChef.Engine.Objects.GameObject? Body => null;
}
