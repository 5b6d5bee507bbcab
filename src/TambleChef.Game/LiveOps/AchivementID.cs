/*
 * Ties the id text of an achievement definition to a number: the panel parses the id by name and
 * calls the row object after the value, so "Achivement_1" gives a row named "0".
 */
namespace TambleChef.Game.LiveOps;

/// <summary>Achievement keys; an achievement is stored under the name of its value.</summary>
public enum AchivementID
{
    Achivement_1 = 0,
    Achivement_2 = 1,
    Achivement_3 = 2,
    Achivement_4 = 3,
    Achivement_5 = 4,
    Achivement_6 = 5,
    Achivement_7 = 6,
    Achivement_8 = 7,
    Achivement_9 = 8,
    Achivement_10 = 9,
    Achivement_11 = 10,
    Achivement_12 = 11,
    Achivement_13 = 12,
    Achivement_14 = 13,
    Achivement_15 = 14,
    Achivement_16 = 15,
    Achivement_17 = 16,
    Achivement_18 = 17,
    Achivement_19 = 18,
    Achivement_20 = 19,
    Achivement_21 = 20,
    Achivement_22 = 21,
    Achivement_23 = 22,
    Achivement_24 = 23,
    Achivement_25 = 24,
    Achivement_26 = 25,
    /// <summary>
    /// Breaks the run of value = name's number - 1: it takes 26, after the others.
    /// </summary>
    Achivement_0 = 26,
}
