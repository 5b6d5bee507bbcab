using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;
using Holdings = TambleChef.Tests.App.DataFolderDamageTableTests.Holdings;

namespace TambleChef.Tests.App;

/// <summary>
/// Every file the App keeps in its data folder, with something else in its place as a player's disk may hold it: a named
/// pipe, a folder, a link to a file inside the folder or outside it, a file the user may not read. As a guest and signed
/// in, the App started on the folder reaches the menu (no start waits on a pipe: one that does is let go after a bound and
/// counted), writes nothing through a link, leaves nothing but a plain file at a kept file's name, and what the player has
/// afterwards is what the save held. In the suite one start lays the kind over every kept file but the save and one over
/// the save alone; TAMBLECHEF_EVERY_PATH=1 starts once for each file.
/// </summary>
[RunsLong]
public sealed class DataFolderEntryKindTableTests(ITestOutputHelper output)
{
    public enum Kind { Pipe, Folder, LinkInside, LinkOutside, Unreadable }

    /// <summary>How long a start may take before a pipe it waits on is let go.</summary>
    static readonly TimeSpan WaitBound = TimeSpan.FromSeconds(20);

    static bool EveryFile => Environment.GetEnvironmentVariable("TAMBLECHEF_EVERY_PATH") == "1";

    sealed record Template(string Folder, string? CloudKey, string? CloudRecord);

    static readonly Lazy<Template> GuestFolder = new(() => MakeTemplate(signedIn: false));
    static readonly Lazy<Template> SignedInFolder = new(() => MakeTemplate(signedIn: true));

    // A player past the first launch with coins, rubies, boosters and levels, who bought 200 rubies; signed in, the
    // account's copy is on the cloud's stand-in and its agreed copy in the folder.
    static Template MakeTemplate(bool signedIn)
    {
        var folder = MoneyPlayer.MenuFolder(s =>
        {
            s.gold = 1234;
            s.ruby = 56;
            for (int level = 1; level <= 5; level++) s.SetLevelState(1, level, 1);
            s.AddItem(130000, 3);
        });
        File.WriteAllText(Path.Combine(folder, "remote_config.json"), "{\"unused_setting\":\"1\"}");
        CloudPeer? peer = signedIn ? CloudPeer.StartAsync().GetAwaiter().GetResult() : null;
        try
        {
            using var player = Start(folder, peer);
            player.BuyRubiesOnTheMenu(signedIn);
            player.Quit();
            var key = peer?.Keys.Single();
            return new Template(folder, key, key is null ? null : peer!.Get(key));
        }
        finally
        {
            peer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    static Player Start(string folder, CloudPeer? peer) => DataFolderDamageTableTests.Start(folder, MoneyPlayer.Noon, peer);

    /// <summary>Every file the App left in the folder, by its path inside it.</summary>
    static IReadOnlyList<string> KeptFiles(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f))
            .Where(f => !f.Contains(".bad", StringComparison.Ordinal) && !Path.GetFileName(f).StartsWith('.'))
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>The files that say who is signed in (and how): with them gone nobody is, and the account's files are not read.</summary>
    static readonly string[] SignIn = [LocalAuth.SessionFileName, LocalSocialLogin.SessionFileName, JsonPreferences.DefaultFileName];

    public enum Part { Save, SignIn, Others }

    static IEnumerable<string> FilesOf(Part part, IReadOnlyList<string> files) => part switch
    {
        Part.Save => [DataController.SaveFileName],
        Part.SignIn => SignIn.Where(files.Contains),
        _ => files.Where(f => f != DataController.SaveFileName && !SignIn.Contains(f)),
    };

    public static TheoryData<Kind, bool, Part> Rows()
    {
        var rows = new TheoryData<Kind, bool, Part>();
        foreach (var kind in Enum.GetValues<Kind>())
        {
            foreach (var part in Enum.GetValues<Part>())
            {
                rows.Add(kind, false, part);
                rows.Add(kind, true, part);
            }
        }
        return rows;
    }

    /// <summary>
    /// <paramref name="part"/> names the files the kind is laid over, all in one start (or, with TAMBLECHEF_EVERY_PATH=1,
    /// each in a start of its own).
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void A_kept_file_that_is_no_plain_file_is_set_aside_unopened_and_the_app_reaches_the_menu_with_what_the_player_had(Kind kind, bool signedIn, Part part)
    {
        if (!DiskEntries.Supported) return;
        var template = signedIn ? SignedInFolder.Value : GuestFolder.Value;
        var files = KeptFiles(template.Folder);
        foreach (var name in new[] { DataController.SaveFileName, JsonPreferences.DefaultFileName, LocalDevice.DeviceIdFile, "remote_config.json",
                     ScriptedStore.DefaultFileName, PurchaseLedger.FileName, JsonLinesAnalytics.DefaultFileName })
            Assert.Contains(name, files);
        if (signedIn) Assert.Contains(CloudAgreedCopy.FileName, files);
        if (signedIn) Assert.All(SignIn, f => Assert.Contains(f, files));
        else Assert.Contains(JsonPreferences.DefaultFileName, files);

        var laid = FilesOf(part, files).ToArray();
        var groups = EveryFile ? laid.Select(f => new[] { f }).ToList() : [laid];
        var faults = new List<string>();
        foreach (var group in groups)
            faults.AddRange(Start(template, kind, signedIn, group));

        output.WriteLine($"{kind} ({(signedIn ? "signed in" : "guest")}) over {string.Join(", ", laid)}: {groups.Count} starts, {faults.Count} faults");
        foreach (var fault in faults) output.WriteLine("  " + fault);
        Assert.Empty(faults);
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    IEnumerable<string> Start(Template template, Kind kind, bool signedIn, string[] damaged)
    {
        var faults = new List<string>();
        var folder = Directory.CreateTempSubdirectory("tamblechef-kinds-").FullName;
        var outside = Directory.CreateTempSubdirectory("tamblechef-outside-").FullName;
        var what = $"{kind} as {string.Join(", ", damaged)} ({(signedIn ? "signed in" : "guest")})";
        CloudPeer? peer = null;
        try
        {
            CopyFolder(template.Folder, folder);
            if (signedIn)
            {
                peer = CloudPeer.StartAsync().GetAwaiter().GetResult();
                peer.Set(template.CloudKey!, template.CloudRecord!);
            }
            var before = Holdings.Of(Player.ReadSave(folder));
            var targets = new Dictionary<string, byte[]>();
            foreach (var file in damaged)
                LayDown(folder, outside, file, kind, targets);

            using var watch = new PipeWatch(kind == Kind.Pipe ? damaged.Select(f => Path.Combine(folder, f)) : [], WaitBound);
            string scene;
            string log;
            using (DiskEntries.AsUser())
            {
                using var player = Start(folder, peer);
                player.PlayToMenu(what);
                scene = player.Scene;
                log = player.Console.ToString();
                player.Quit();
            }
            watch.Stop();
            foreach (var waited in watch.Released) faults.Add($"{what}: the start waited on the pipe at {Path.GetRelativePath(folder, waited)}");

            // A guest whose save is not there to read starts anew at the first lesson; signed in, the cloud copy brings it back.
            var saveGone = !signedIn && damaged.Contains(DataController.SaveFileName);
            if (scene != SceneNames.MainMenu && !(saveGone && scene == SceneNames.FirstTutorialLevel))
                faults.Add($"{what}: started in {scene}, not on the menu");

            foreach (var (target, bytes) in targets)
            {
                if (!File.Exists(target) || !File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
                    faults.Add($"{what}: the file a link named ({Path.GetFileName(target)}) was written through");
            }
            var strays = Directory.GetFiles(outside, "*", SearchOption.AllDirectories).Length - targets.Keys.Count(t => t.StartsWith(outside, StringComparison.Ordinal));
            if (strays != 0) faults.Add($"{what}: {strays} files written outside the data folder");

            foreach (var file in damaged)
            {
                var path = Path.Combine(folder, file);
                if (kind == Kind.Unreadable)
                {
                    File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                    // Kept by its own name as it was: nothing wrote over it, no second name of it is the only copy.
                    if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(template.Folder, file))) && Read(file))
                        faults.Add($"{what}: {file} was written over");
                    if (DiskEntries.Names(path) != 1) faults.Add($"{what}: {file} was given a second name");
                    if (!log.Contains($"{file} may not be read", StringComparison.Ordinal) && Read(file))
                        faults.Add($"{what}: nothing says why {file} was not read");
                    continue;
                }
                var at = DiskEntries.Of(path);
                if (at is not (DiskEntries.Kind.Plain or DiskEntries.Kind.Missing) && Read(file))
                    faults.Add($"{what}: {file} is still {at}");
                var kept = DataFolderDamageTableTests.KeptCopies(path).Select(DiskEntries.Of).ToList();
                var expected = kind switch { Kind.Pipe => DiskEntries.Kind.Pipe, Kind.Folder => DiskEntries.Kind.Folder, _ => DiskEntries.Kind.Link };
                if (!kept.Contains(expected) && Read(file)) faults.Add($"{what}: {file} was not set aside as a damaged file");
            }

            if (DiskEntries.Of(Path.Combine(folder, DataController.SaveFileName)) != DiskEntries.Kind.Plain)
            {
                // A new player's record too is written, in place of what was set aside.
                faults.Add($"{what}: no save was written");
            }
            else if (!saveGone)
            {
                var after = Holdings.Of(Player.ReadSave(folder));
                foreach (var ((name, was), (_, now)) in before.Each().Zip(after.Each()))
                {
                    if (now != was) faults.Add($"{what}: {name} {was} became {now}");
                }
            }
        }
        finally
        {
            peer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            TryDelete(folder);
            TryDelete(outside);
        }
        return faults;
    }

    // The files the App reads at a start; the others (the analytics and attribution lines) are only ever appended to.
    static bool Read(string file) => !file.EndsWith(".jsonl", StringComparison.Ordinal);

    /// <summary>Puts the kind in the file's place; a link's target (with what it held) goes into <paramref name="targets"/>.</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    static void LayDown(string folder, string outside, string file, Kind kind, Dictionary<string, byte[]> targets)
    {
        var path = Path.Combine(folder, file);
        var bytes = File.ReadAllBytes(path);
        switch (kind)
        {
            case Kind.Pipe:
                File.Delete(path);
                DiskEntries.MakePipe(path);
                break;
            case Kind.Folder:
                File.Delete(path);
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "note.txt"), "kept by hand");
                break;
            case Kind.LinkInside or Kind.LinkOutside:
                var target = kind == Kind.LinkInside
                    ? Path.Combine(folder, "by-hand", file.Replace(Path.DirectorySeparatorChar, '_'))
                    : Path.Combine(outside, file.Replace(Path.DirectorySeparatorChar, '_'));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Move(path, target);
                File.CreateSymbolicLink(path, target);
                targets[target] = bytes;
                break;
            case Kind.Unreadable:
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
        }
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
