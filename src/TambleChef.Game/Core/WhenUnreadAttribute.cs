namespace TambleChef.Game.Core;

/// <summary>What a field of the save that does not read stands for: the value that neither pays again nor takes away what was held.</summary>
public enum Unread
{
    /// <summary>Its empty value (0, false, an empty text or list): nothing else of it is known, and it pays nothing twice.</summary>
    Empty,

    /// <summary>The key of an entry of a list: without it the entry is no entry, and goes as a lost entry does.</summary>
    Key,

    /// <summary>
    /// A reward's flag: as its once-reward note says in a save that holds the notes whole; in one without them, taken
    /// (1, true), and a restaurant's completion only when its every level is cleared. Of a whole list of them, the same for
    /// each entry the configuration brings back.
    /// </summary>
    Noted,

    /// <summary>A level bought (an appliance's, an ingredient's, the truck's), or a list of them: at least the highest its payment notes hold.</summary>
    Paid,

    /// <summary>The lessons done: each lesson that gives a level reads done where the save notes that level given.</summary>
    Gifted,

    /// <summary>Whose save it is: the signed-in account's id, else the device's.</summary>
    Account,

    /// <summary>A stamp on the UTC clock (seconds since 2000): now, so no period has run out while it was away.</summary>
    NowUtc,

    /// <summary>A stamp on the local clock (seconds since 2000): now.</summary>
    NowLocal,

    /// <summary>The seconds left of a period: a whole period, so nothing it holds back comes at once.</summary>
    Period,

    /// <summary>Of a record the game defines (a quest's reward, target, names): the definition's own value; the stored one is never read.</summary>
    Defined,

    /// <summary>A count of progress: at least what the player was last shown of it, the count kept beside it.</summary>
    Shown,

    /// <summary>A reward's claim that no note keeps: claimed, unless the record shows it could not have been (a quest not yet complete).</summary>
    Claimed,

    /// <summary>Whether a quest is of the set drawn: it is where no other quest of its tier reads drawn, so the set is neither drawn again nor doubled.</summary>
    Drawn,

    /// <summary>A count of rewarded videos watched: the placement's whole quota used, so no more come of it until the count is forgotten.</summary>
    Used,
}

/// <summary>Declared beside every stored field of a kept file (the save, the event save, the quests, the ad counters): the value it takes when it does not read.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class WhenUnreadAttribute(Unread value, int seconds = 0) : Attribute
{
    public Unread Value { get; } = value;

    /// <summary>Of a <see cref="Unread.Period"/>, its whole length.</summary>
    public int Seconds { get; } = seconds;
}
