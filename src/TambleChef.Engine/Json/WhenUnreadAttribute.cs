namespace TambleChef.Engine.Json;

/// <summary>
/// What a stored field of a kept file that does not read stands for: the value that neither pays again nor takes away
/// what was held (where none does both, the one that pays nothing twice). The file's reader gives it.
/// </summary>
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

    /// <summary>
    /// Of a record the game defines (a quest's reward, target, names; a pack's grant; a store's receipt): the definition's own
    /// value, where it has one.
    /// </summary>
    Defined,

    /// <summary>A count of progress: at least what the player was last shown of it, the count kept beside it.</summary>
    Shown,

    /// <summary>A reward's claim that no note keeps: claimed, unless the record shows it could not have been (a quest not yet complete).</summary>
    Claimed,

    /// <summary>Whether a quest is of the set drawn: it is where no other quest of its tier reads drawn, so the set is neither drawn again nor doubled.</summary>
    Drawn,

    /// <summary>A count of rewarded videos watched: the placement's whole quota used, so no more come of it until the count is forgotten.</summary>
    Used,

    /// <summary>Who is signed in: nobody, so the sign-in goes (kept aside) and never stands for another account.</summary>
    Nobody,

    /// <summary>When a sign-in's token runs out: past, so it is renewed before it is used.</summary>
    Expired,

    /// <summary>
    /// Of the preferences, an entry's key or a whole list of them: the file is lost whole for the keys it no longer holds,
    /// each of which reads as the game's rule for it says (and a value of an entry whose key read: that key's rule).
    /// </summary>
    Preference,

    /// <summary>A purchase's step in the ledger: being granted, so the save on disk settles it (granted where the save holds it, else granted when the store reports it again).</summary>
    Granting,

    /// <summary>Of a copy fetched from a server and kept to spare a fetch: empty, so it is fetched again.</summary>
    Fetched,
}

/// <summary>Declared beside every stored member of every record a kept file holds: the value it takes when it does not read.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class WhenUnreadAttribute(Unread value, int seconds = 0) : Attribute
{
    public Unread Value { get; } = value;

    /// <summary>Of a <see cref="Unread.Period"/>, its whole length.</summary>
    public int Seconds { get; } = seconds;
}
