namespace TambleChef.LevelGen;

/// <summary>
/// How a restaurant's levels after its hand-written ones grow harder: one curve file per restaurant. Every pair
/// [first, last] is the value at the first generated level and at the last one, eased in between; a value of more
/// entries passes through each of them in turn, at even steps from the first level to the last.
/// </summary>
public sealed class LevelCurve
{
    /// <summary>The restaurant.</summary>
    public int chapter;

    /// <summary>Levels the restaurant has in all (the last entry of its `levelProgressLock`).</summary>
    public int levels;

    /// <summary>The last hand-written level: the new ones take its dishes, dish weights and upgrade steps.</summary>
    public int pattern;

    /// <summary>Seeds the waves; a new seed gives other customers with the same difficulty.</summary>
    public int seed = 1;

    /// <summary>How the values move between first and last: 1 evenly, above 1 slowly at first then faster.</summary>
    public float ease = 1f;

    /// <summary>The stage whose clearing grants the key, taken in turn level by level.</summary>
    public int[] key = [2];

    /// <summary>
    /// Steps of the recommended upgrade order the generated levels count on, [first, last], rising evenly and rounded
    /// down, so the coins of the levels before can pay for them; none: the pattern's.
    /// </summary>
    public int[] upgradeSteps = [];

    /// <summary>The three stages.</summary>
    public StageCurve[] stages = [];
}

/// <summary>One stage of every generated level.</summary>
public sealed class StageCurve
{
    /// <summary>1 coins, 2 hearts, 3 dishes served.</summary>
    public int objectiveType = 1;

    /// <summary>1 seconds, 2 customers.</summary>
    public int limitType = 1;

    /// <summary>0 none, 1 no burn, 2 no throw, 3 no unserved customer; taken in turn level by level.</summary>
    public int[] conditionType = [0];

    /// <summary>Seconds or customers.</summary>
    public float[] limit = [];

    /// <summary>
    /// What a good player makes of each dish ordered, with the upgrades the level counts on: coins (or hearts) a dish on
    /// a coin stage, the share of dishes served on a dish stage. Measured with the level sweep's bot; where the upgrades
    /// counted on lag behind the customers, it dips, so give it the points it passes through.
    /// </summary>
    public float[] rate = [];

    /// <summary>The share of the stage's dishes still to come when the objective is reached: its slack.</summary>
    public float[] margin = [];

    /// <summary>Customers in the wave (a customer stage gets at least its limit and three more).</summary>
    public float[] customers = [];

    /// <summary>The share of customers who order two dishes.</summary>
    public float[] twoDishes = [];

    public float[] experience = [];

    public float[] customerSpeed = [];

    public float[] customerInterval = [];

    /// <summary>Patience in seconds (15 at least from restaurant 2 on, where the hard tier takes 5 off).</summary>
    public float[] customerWaitTime = [];
}
