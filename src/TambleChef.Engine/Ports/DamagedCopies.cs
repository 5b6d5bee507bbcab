namespace TambleChef.Engine.Ports;

/// <summary>
/// The copies of damaged files kept in the data folder: "name.bad" the newest, then "name.bad.1" up to
/// "name.bad.4", so a value that did not read in an earlier damaged start is still kept when the file is damaged
/// again. A copy is made beside the file, never by moving it away: the file stays until what replaces it is written
/// whole, so a kill at any moment leaves the file or its replacement.
/// </summary>
public static class DamagedCopies
{
    /// <summary>How many damaged copies of a file are kept.</summary>
    public const int Kept = 5;

    /// <summary>The kept copy of this age: 0 the newest ("name.bad"), then "name.bad.1" and on.</summary>
    public static string NameOf(string path, int age)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(age);
        return age == 0 ? path + ".bad" : path + ".bad." + age.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the path is itself one of the names a kept copy has ("name.bad", "name.bad.1" ...).</summary>
    public static bool IsCopyName(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.EndsWith(".bad", StringComparison.Ordinal))
            return true;
        var dot = path.LastIndexOf('.');
        return dot > 4 && path.AsSpan(0, dot).EndsWith(".bad", StringComparison.Ordinal)
            && int.TryParse(path.AsSpan(dot + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var age)
            && age is > 0 and < Kept;
    }

    /// <summary>
    /// The mark a set-aside leaves while the file is being moved to its copy's name: a start that finds it beside the copy,
    /// with the file missing, was cut short setting it aside; a copy found alone without it was left by a hand.
    /// </summary>
    public static string MarkOf(string path) => path + ".aside";

    /// <summary>Whether a set-aside of the file was cut short: its mark is there and the file is not.</summary>
    public static bool WasCutShort(IDataFiles files, string path)
    {
        ArgumentNullException.ThrowIfNull(files);
        return !files.Exists(path) && files.Exists(NameOf(path, 0)) && files.Exists(MarkOf(path));
    }

    /// <summary>Removes the mark of a set-aside once what replaces the file is written.</summary>
    public static void Settle(IDataFiles files, string path)
    {
        ArgumentNullException.ThrowIfNull(files);
        files.Delete(MarkOf(path));
    }

    /// <summary>Every name a kept copy of the file may have, the newest first.</summary>
    public static IEnumerable<string> NamesOf(string path) => Enumerable.Range(0, Kept).Select(age => NameOf(path, age));

    /// <summary>
    /// Keeps what the file holds now as its newest damaged copy, the older copies moved one age up and the oldest
    /// dropped, and leaves the file in place for its replacement. A file already kept as the newest copy (a start
    /// killed before its replacement was written) is kept once.
    /// </summary>
    public static void Keep(IDataFiles files, string path)
    {
        ArgumentNullException.ThrowIfNull(files);
        var newest = NameOf(path, 0);
        if (!MakeRoom(files, path))
            return;
        files.KeepCopy(path, newest);
    }

    /// <summary>Keeps the file as its newest damaged copy and takes it away: nothing replaces it.</summary>
    public static void SetAside(IDataFiles files, string path)
    {
        ArgumentNullException.ThrowIfNull(files);
        if (MakeRoom(files, path))
        {
            // Marked while it moves: the copy alone is then known as the file a kill cut short, not one a hand left.
            files.WriteAllBytes(MarkOf(path), []);
            files.Move(path, NameOf(path, 0), overwrite: true);
            files.Delete(MarkOf(path));
        }
        else
        {
            files.Delete(path);
        }
    }

    /// <summary>Removes every kept copy of the file (one that may hold secrets).</summary>
    public static void Forget(IDataFiles files, string path)
    {
        ArgumentNullException.ThrowIfNull(files);
        foreach (var name in NamesOf(path))
            files.Delete(name);
    }

    // Frees the newest copy's name; false when it holds this very file already.
    private static bool MakeRoom(IDataFiles files, string path)
    {
        var newest = NameOf(path, 0);
        if (!files.Exists(newest))
            return true;
        if (files.SameFile(path, newest))
            return false;
        for (var age = Kept - 1; age > 0; age--)
        {
            var younger = NameOf(path, age - 1);
            if (files.Exists(younger))
                files.Move(younger, NameOf(path, age), overwrite: true);
        }
        return true;
    }
}
