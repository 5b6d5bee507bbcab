namespace TambleChef.Game.Appliances;

/// <summary>Where an appliance's one food is in its cycle.</summary>
public enum MachineStates
{
    /// <summary>Empty, can take an ingredient.</summary>
    Standby = 0,
    /// <summary>Cooking.</summary>
    Working = 1,
    /// <summary>Finished food waits while the burn window runs.</summary>
    Completed = 2,
    Burned = 3,
}
