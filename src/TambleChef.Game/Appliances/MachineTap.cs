namespace TambleChef.Game.Appliances;

/// <summary>What a tap on an appliance asks for, by the state it found.</summary>
public enum MachineTap
{
    /// <summary>Empty or cooking: the tap is only stamped.</summary>
    Nothing,
    /// <summary>Finished food: the caller offers it to the plates, then reports Stored or NotStored.</summary>
    Store,
    /// <summary>Burned food, first tap: arms the throw.</summary>
    Armed,
    /// <summary>Burned food, second tap within the throw window: the caller throws it away.</summary>
    Toss,
}
