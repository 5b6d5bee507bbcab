/*
 * Checks what the App does with content it cannot use: it stops at the start naming the fault, or,
 * where the fault shows only as a level is built, goes back to the menu and returns what the
 * launch took. A test puts altered files into the content folder, then starts the App: RunToExit
 * runs the built one for its exit code and errors, FaultsAtStart asks GameApp in this process, and
 * MenuSteps plays to the menu. Remote records go into the player's data folder instead and are
 * read after a restart.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using TambleChef.Engine.Json;
using TambleChef.App;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>The App on a content set with files that do not read or do not build, handed in through its content folder.</summary>
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// The built-in files in the source tree serve as templates; tests read them here and write
    /// their altered copies to the content folder.
    /// </summary>
    private static readonly string Resources = Path.Combine(SourceTree.Root(), "src", "TambleChef.Game", "Resources");

    /// <summary>
    /// xUnit makes a new instance for each test case, so a row of a theory gets folders of its own
    /// and finds nothing left by another.
    /// </summary>
    private readonly DirectoryInfo content = Directory.CreateTempSubdirectory("tamblechef-content-");
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("tamblechef-data-");

    public void Dispose()
    {
        foreach (var folder in new[] { content, data })
        {
            // A folder that cannot be deleted must not turn a passed test into a failed one, nor
            // keep the other folder from being tried.
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // A built-in file with one value changed (or, with no value, cut short where it stood), written where it stands in
    // for the built-in one.
    private void Broken(string path, string from, string? to)
    {
        var text = File.ReadAllText(Path.Combine(Resources, path));
        // Without this check, a built-in file that no longer holds the text would be copied
        // unchanged and the test would run on good content.
        Assert.Contains(from, text);
        var target = Path.Combine(content.FullName, path);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // A null cuts the text just before the first match, which leaves JSON that ends halfway; a
        // replacement changes all matches. Cutting at the second entry of DailyReward, for
        // example, is reported at $.DailyReward[1].
        File.WriteAllText(target, to is null ? text[..text.IndexOf(from, StringComparison.Ordinal)] : text.Replace(from, to, StringComparison.Ordinal));
    }

    // The App as a player starts it on this content, until it ends by itself: its exit code and what it wrote to errors.
    // With asUnprivileged, a run as root drops the capabilities that read past a file's mode, so that a file the
    // App's user may not read is refused as it is for any other user.
    private async Task<(int Exit, string Errors)> RunToExit(bool asUnprivileged = false)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // For a program started by root, the system works out new capabilities from the
        // inheritable and the bounding set. The first is therefore emptied and the two that pass
        // file modes are taken from the second, so the App started by setpriv cannot regain them.
        // The process is still root in other respects.
        if (asUnprivileged && Environment.IsPrivilegedProcess)
        {
            info.FileName = "/usr/bin/setpriv";
            Assert.True(File.Exists(info.FileName), "Run as root, where a file's mode does not stop a read: setpriv (util-linux) is needed to start the App without the capabilities that pass it");
            foreach (var a in new[] { "--inh-caps=-all", "--bounding-set=-dac_override,-dac_read_search", "dotnet" })
                info.ArgumentList.Add(a);
        }
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "TambleChef.App.dll"), "--port", "0", "--data", data.FullName, "--content", content.FullName })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both streams are read while the App runs. If one were left until after the exit, a full
        // pipe could block the App, and the wait would end in the timeout.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // The App is killed before its output is awaited, since that read ends only when the
            // pipe is closed.
            process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException("The App went on running on broken content:\n" + await output);
        }

        return (process.ExitCode, await errors);
    }

    [Fact]
    public async Task A_kitchen_variant_or_level_file_that_does_not_read_stops_the_app_at_start_naming_each()
    {
        // Three files of different kinds are broken at once, so the test also holds that the check
        // goes on after the first fault and reports them all in one start.
        Broken("Kitchens/Restaurant3.json", "\"isEvent\": false", "\"isEvent\": \"no\"");
        Broken("Kitchens/Restaurant3_1.json", "\"seatTarget\": 0", "\"seatTarget\": \"first\"");
        Broken("LevelsData/level_3_5.json", "\"key\": 1,", "\"key\": \"one\",");

        var (exit, said) = await RunToExit();
        // The exit code tells a start refused for its content from an App that ended for another
        // reason.
        Assert.Equal(Program.ContentFaultExit, exit);
        Assert.Contains("Kitchens/Restaurant3.json: does not read: The JSON value could not be converted to System.Boolean. Path: $.isEvent", said);
        Assert.Contains("Kitchens/Restaurant3_1.json: does not read: The JSON value could not be converted to System.Int32. Path: $.customers[0].seatTarget", said);
        Assert.Contains("LevelsData/level_3_5.json: does not read: The JSON value could not be converted to System.Int32. Path: $.key", said);
        // Stopped before anything was saved.
        Assert.False(File.Exists(Path.Combine(data.FullName, DataController.SaveFileName)));
    }

    [Fact]
    public async Task A_restaurant_record_the_daily_reward_or_a_language_table_that_does_not_read_stops_the_app_at_start_naming_each()
    {
        Broken("RestaurantsData/res_config_3.json", "\"keyRequired\": 20,", "\"keyRequired\": \"twenty\",");
        // This file and the language table are cut short, so they are not JSON at all, while the
        // restaurant record above is good JSON with a value of the wrong type. Both sorts must
        // come out as "does not read".
        Broken("daily_reward_data.json", "{\"ItemID\": 100000, \"Quantity\": 1},", null);
        Broken("Localization/English.json", "\"achi_Name_Achivement_17\"", null);

        var (exit, said) = await RunToExit();
        Assert.Equal(Program.ContentFaultExit, exit);
        Assert.Contains("[app] content fault: RestaurantsData/res_config_3.json: does not read: The JSON value could not be converted to System.Int32. Path: $.keyRequired", said);
        Assert.Contains("[app] content fault: daily_reward_data.json: does not read: ", said);
        Assert.Contains("Path: $.DailyReward[1]", said);
        Assert.Contains("[app] content fault: Localization/English.json: does not read: ", said);
        Assert.False(File.Exists(Path.Combine(data.FullName, DataController.SaveFileName)));
    }

    // The pop-up would show a short week, or none, and no day could be claimed again.
    [Theory]
    [InlineData(10)]
    [InlineData(0)]
    [InlineData(29)]
    public async Task A_daily_reward_table_of_other_than_four_weeks_or_a_scene_that_names_no_kitchen_stops_the_start(int days)
    {
        var table = JsonRecords.FromJson<TambleChef.Game.LiveOps.DailyRewardObjects>(File.ReadAllText(Path.Combine(Resources, "daily_reward_data.json")));
        // The table is filled to the asked length by going round the built-in days: with 29 days,
        // index 28 wraps to day 0. The entries are therefore all good ones and the count is the
        // sole fault. The new list is complete before it is assigned, so the lambda still reads
        // the old one.
        table.DailyReward = [.. Enumerable.Range(0, days).Select(i => table.DailyReward[i % table.DailyReward.Count])];
        File.WriteAllText(Path.Combine(content.FullName, "daily_reward_data.json"), JsonRecords.ToJson(table));
        // The record reads well here and its scene name has a valid form; the fault is that no
        // kitchen goes by that name. It is found by comparing files, not by reading this one.
        Broken("RestaurantsData/res_config_3.json", "\"sceneName\": \"Restaurant9\"", "\"sceneName\": \"Restaurant77\"");

        var (exit, said) = await RunToExit();
        Assert.Equal(Program.ContentFaultExit, exit);
        Assert.Contains($"[app] content fault: daily_reward_data.json: is unusable: DailyReward holds {days} days, not the 28 of four weeks", said);
        Assert.Contains("[app] content fault: RestaurantsData/res_config_3.json: is unusable: sceneName \"Restaurant77\" names no kitchen. Path: $.sceneName", said);
        Assert.False(File.Exists(Path.Combine(data.FullName, DataController.SaveFileName)));
    }

    [Fact]
    public void A_content_file_whose_name_is_not_utf8_stops_the_start_naming_the_reason()
    {
        // "café.json" in Latin-1, as a tool set to it names a file: a name of bytes, not of UTF-8 text.
        var kitchens = Path.Combine(content.FullName, "Kitchens");
        Directory.CreateDirectory(kitchens);
        var info = new ProcessStartInfo("sh") { WorkingDirectory = kitchens, UseShellExecute = false };
        // The shell writes the name because .NET encodes the names it passes to the system as
        // UTF-8. The octal 351 is the byte E9, which is é in Latin-1; followed by the dot of
        // ".json" it is not a valid UTF-8 sequence.
        foreach (var a in new[] { "-c", "printf '{}' > \"$(printf 'caf\\351.json')\"" }) info.ArgumentList.Add(a);
        using (var touch = Process.Start(info)!)
        {
            touch.WaitForExit();
            Assert.Equal(0, touch.ExitCode);
        }

        var faults = FaultsAtStart();
        var fault = Assert.Single(faults);
        // Just the part before the odd byte is compared, since that byte has no exact form as
        // text.
        Assert.StartsWith(kitchens + "/caf", fault);
        Assert.EndsWith(": its name is not UTF-8; a content file or folder is named in UTF-8", fault);
    }

    public static TheoryData<string> SpecialFiles => new() { "pipe", "large" };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task A_named_pipe_or_a_file_too_large_to_be_content_stops_the_start_naming_it(string kind)
    {
        // A good level file stands at this path in the built-in content, so the App has a reason
        // to open what is put here.
        var at = Path.Combine(content.FullName, "LevelsData", "level_3_5.json");
        Directory.CreateDirectory(Path.GetDirectoryName(at)!);
        string fault;
        if (kind == "pipe")
        {
            // Nobody ever writes to it: reading it would wait for ever.
            using (var made = Process.Start("mkfifo", [at]))
            {
                await made.WaitForExitAsync();
                Assert.Equal(0, made.ExitCode);
            }
            fault = at + ": is not a plain file";
        }
        else
        {
            // 1.2 GB, held as a hole: far more than a text the runtime can hold.
            using (var large = new FileStream(at, FileMode.CreateNew))
                large.SetLength(1_200_000_000);
            fault = at + ": is 1200000000 bytes; a content file holds at most 4 MB";
        }

        // The App runs in a process of its own here: if it did open the pipe, the timeout in
        // RunToExit would kill it and fail the test, where a read in this process would hang the
        // test run.
        var (exit, said) = await RunToExit();
        Assert.Equal(Program.ContentFaultExit, exit);
        Assert.Contains("[app] content fault: " + fault, said);
    }

    /// <summary>
    /// Each row gives a file, the text to find, its replacement and how the fault must begin; the
    /// end is left open because a reader's message may go on with a position. Rows that put in a
    /// null or empty list move the old one to a key such as "Rows", which keeps the JSON well
    /// formed. The row giving two targets for three rewards matches on into the next record, so
    /// that it changes Achivement_1 alone.
    /// </summary>
    [Theory]
    [InlineData("Kitchens/Restaurant3.json", "\"sceneName\": \"Restaurant3\",", "", "Kitchens/Restaurant3.json: no sceneName")]
    [InlineData("Kitchens/Restaurant3.json", "\"chapter\": 6,", "\"chapter\": 6.5,", "Kitchens/Restaurant3.json: does not read: The JSON value could not be converted to System.Int32. Path: $.chapter")]
    [InlineData("Events/RestaurantsData/res_config_51.json", "\"keyRequired\": 0,", "\"keyRequired\": \"none\",", "Events/RestaurantsData/res_config_51.json: does not read: The JSON value could not be converted to System.Int32. Path: $.keyRequired")]
    [InlineData("RestaurantsData/res_config_3.json", "\"levelProgressLock\": [6, 12, 18, 24, 30],", "", "RestaurantsData/res_config_3.json: is unusable: levelProgressLock is missing")]
    [InlineData("item_config.json", "{\"id\": 100000, \"itemName\"", "{\"id\": \"anti\", \"itemName\"", "item_config.json: does not read: The JSON value could not be converted to System.Int32. Path: $.items[0].id")]
    [InlineData("daily_reward_data.json", "\"DailyReward\": [", "\"DailyReward\": null, \"Rows\": [", "daily_reward_data.json: is unusable: DailyReward is missing")]
    [InlineData("iap_packs.json", "\"rubyAmount\": 200,", "\"rubyAmount\": 200.5,", "iap_packs.json: does not read: The JSON value could not be converted to System.Int32. Path: $.packs[0].rubyAmount")]
    [InlineData("achivement.json", "\"Target\": [20, 100, 500]", "\"Target\": [20, 100, 500.5]", "achivement.json: does not read: The JSON value could not be converted to System.Int32. Path: $.Achivement[0].Target[2]")]
    [InlineData("player_classify_data.json", "\"keyThresholds\": [15, 35]", "\"keyThresholds\": [15]", "player_classify_data.json: is unusable: keyThresholds are missing")]
    [InlineData("version_data.json", "\"androidVersion\": \"\"", "\"androidVersion\": 2", "version_data.json: does not read: The JSON value could not be converted to System.String. Path: $.androidVersion")]
    [InlineData("extrajob_data.json", "{\"chapter\": 1, \"id\": 5, \"reward\": 100}", "{\"chapter\": 1, \"id\": 5, \"reward\": \"a lot\"}", "extrajob_data.json: does not read: The JSON value could not be converted to System.Int32. Path: $.ExtraJobs[0].reward")]
    [InlineData("deviceid_data.json", "\"deviceId\": []", "\"deviceId\": {}", "deviceid_data.json: does not read: ")]
    [InlineData("free_boost_level_data.json", "\"FreeBoostLevels\": [", "\"FreeBoostLevels\": null, \"Levels\": [", "free_boost_level_data.json: is unusable: FreeBoostLevels are missing")]
    [InlineData("Page/pictures.json", "\"1100\": \"1f35e\"", "\"1100\": 1", "Page/pictures.json: does not read: The JSON value could not be converted to System.String. Path: $.ingredients.1100")]
    [InlineData("Page/sounds.json", "\"zzfx\": [0.8,", "\"zzfx\": [\"loud\",", "Page/sounds.json: does not read: The JSON value could not be converted to System.Single. Path: $.effects[0].zzfx[0]")]
    [InlineData("Localization/French.json", "\"energy_full\": \"Plein\",", "\"energy_full\": 5,", "Localization/French.json: does not read: The value is Number, not a text. Path: $.energy_full")]
    [InlineData("Localization/Japanese.json", "{", "[", "Localization/Japanese.json: does not read: ")]
    [InlineData("Localization/French.json", "\"energy_full\": \"Plein\",", "\"energy_full\": \"\\ud800Plein\",", "Localization/French.json: does not read: The key or its value is not valid text. Path: $.energy_full")]
    [InlineData("version_data.json", "\"androidVersion\": \"\"", "\"androidVersion\": \"\\udc00\"", "version_data.json: does not read: The JSON value could not be converted to System.String. Path: $.androidVersion")]
    [InlineData("Kitchens/Restaurant3_1.json", "\"launch\": { \"chapter\": 6,", "\"launch\": { \"chapter\": \"six\",", "Kitchens/Restaurant3_1.json: launch does not read")]
    [InlineData("Events/LevelsData/level_51_3.json", "\"waves\"", "\"wavesGone\"", "Events/LevelsData/level_51_3.json: is unusable: waves or foodSpawnPercents are missing")]
    [InlineData("Kitchens/Restaurant3.json", "\"sceneName\": \"Restaurant3\"", "\"sceneName\": \"../Restaurant3\"", "Kitchens/Restaurant3.json: sceneName \"../Restaurant3\" is not a scene name")]
    [InlineData("RestaurantsData/res_config_3.json", "\"sceneName\": \"Restaurant9\"", "\"sceneName\": \"../Restaurant9\"", "RestaurantsData/res_config_3.json: is unusable: sceneName \"../Restaurant9\" is not a scene name")]
    [InlineData("Events/RestaurantsData/res_config_51.json", "\"sceneName\": \"Restaurant51\"", "\"sceneName\": \"Kitchens/Restaurant51\"", "Events/RestaurantsData/res_config_51.json: is unusable: sceneName \"Kitchens/Restaurant51\" is not a scene name")]
    [InlineData("achivement.json", "\"Target\": [20, 100, 500], \"Reward\": [5, 10, 20]},\n    {\"id\": \"Achivement_2\"", "\"Target\": [20, 100], \"Reward\": [5, 10, 20]},\n    {\"id\": \"Achivement_2\"", "achivement.json: is unusable: Achivement_1 has 2 targets and 3 rewards for its 3 tiers")]
    [InlineData("achivement.json", "{\"id\": \"Achivement_5\",", "{\"id\": \"\",", "achivement.json: is unusable: Achivement[4] has no id")]
    [InlineData("daily_reward_data.json", "\"DailyReward\": [", "\"DailyReward\": [], \"Rows\": [", "daily_reward_data.json: is unusable: DailyReward holds 0 days, not the 28 of four weeks")]
    [InlineData("daily_reward_data.json", "{\"ItemID\": 100400, \"Quantity\": 100},", "{\"ItemID\": 100400, \"Quantity\": 0},", "daily_reward_data.json: is unusable: DailyReward[0] pays nothing")]
    [InlineData("daily_reward_data.json", "{\"ItemID\": 100400, \"Quantity\": 100},", "{\"ItemID\": 100700, \"Quantity\": 100},", "daily_reward_data.json: is unusable: DailyReward[0]: 100700 names no reward")]
    [InlineData("iap_packs.json", "\"com.vorn.game.cooking.tamble.chef.starterpack90\"", "\"com.vorn.game.cooking.tamble.chef.starterpack\"", "iap_packs.json: is unusable: com.vorn.game.cooking.tamble.chef.starterpack is listed twice")]
    [InlineData("iap_packs.json", "\"itemAmounts\": [1, 1, 1, 1, 1, 1, 1, 1, 1]", "\"itemAmounts\": [1, 1]", "iap_packs.json: is unusable: com.vorn.game.cooking.tamble.chef.starterpack has 9 boosters and 2 amounts")]
    [InlineData("RestaurantsData/res_config_3.json", "\"sceneName\": \"Restaurant9\"", "\"sceneName\": \"Restaurant77\"", "RestaurantsData/res_config_3.json: is unusable: sceneName \"Restaurant77\" names no kitchen. Path: $.sceneName")]
    [InlineData("Events/RestaurantsData/res_config_51.json", "\"sceneName\": \"Restaurant51\"", "\"sceneName\": \"Restaurant59\"", "Events/RestaurantsData/res_config_51.json: is unusable: sceneName \"Restaurant59\" names no kitchen. Path: $.sceneName")]
    public void Each_kind_of_fault_is_named_with_its_file(string path, string from, string to, string fault)
    {
        Broken(path, from, to);
        IReadOnlyList<string> faults;
        try
        {
            // Some faults stop Create itself with an exception, others are listed by ContentFaults
            // once the App exists. Both are brought to one list, so a row need not say which way
            // its fault comes.
            using var app = GameApp.Create(new AppOptions { DataFolder = data.FullName, ContentFolder = content.FullName, NetworkReachable = false });
            faults = app.ContentFaults();
        }
        catch (InvalidDataException e)
        {
            faults = [e.Message];
        }

        Assert.Contains(faults, f => f.StartsWith(fault, StringComparison.Ordinal));
        // One broken file must not bring up faults against others, so nothing in the list may name
        // a different file.
        Assert.All(faults, f => Assert.StartsWith(path + ":", f));
    }

    // What the App says of its content as it starts: the fault that stops it making its world, else the check's.
    private IReadOnlyList<string> FaultsAtStart()
    {
        // ContentFaults is inside the try as well, so an InvalidDataException from either call
        // becomes the one fault returned. An empty list means that the content is accepted.
        try
        {
            using var app = GameApp.Create(new AppOptions { DataFolder = data.FullName, ContentFolder = content.FullName, NetworkReachable = false });
            return app.ContentFaults();
        }
        catch (InvalidDataException e)
        {
            return [e.Message];
        }
    }

    [Theory]
    [InlineData("Kitchens/Restaurant3.json")]
    [InlineData("LevelsData/level_3_5.json")]
    public void A_content_file_that_is_not_utf8_stops_the_start_naming_it(string path)
    {
        // The built-in file with a word in Latin-1, as an editor set to it writes it.
        var text = File.ReadAllText(Path.Combine(Resources, path));
        // The opening brace is replaced by one with a note after it, so the text must begin with
        // that brace for text[1..] to drop nothing else.
        Assert.StartsWith("{", text);
        var at = Path.Combine(content.FullName, path);
        Directory.CreateDirectory(Path.GetDirectoryName(at)!);
        // In Latin-1 the é is the single byte E9, and the quote after it cannot continue a UTF-8
        // sequence. The file would otherwise still be good JSON, so the encoding is the one thing
        // wrong with it.
        File.WriteAllBytes(at, System.Text.Encoding.Latin1.GetBytes("{ \"note\": \"caf\u00e9\"," + text[1..]));

        // The whole list is compared: the file is reported once, by its full path, with no further
        // fault for the record that could not be read.
        Assert.Equal([at + ": is not UTF-8 text; a content file is read as UTF-8"], FaultsAtStart());
    }

    [Fact]
    public void A_content_tree_deeper_than_the_system_takes_stops_the_start_naming_its_folder()
    {
        // Two chains of folders, each well inside the limit, the one moved into the other: together deeper than it.
        var step = new string('d', 200);
        using var aside = new TambleChef.Tests.Engine.Ports.TempFolder();
        string Chain(string from, int depth)
        {
            var at = from;
            for (int i = 0; i < depth; i++)
                at = Path.Combine(at, step);
            Directory.CreateDirectory(at);
            return at;
        }

        // A step with its separator is 201 characters. The 14 steps here come to 2,814 and the 8
        // of the other chain to 1,608; together they are 4,422, over the limit of 4,095 before the
        // temporary folder's own path is counted.
        var deepest = Chain(Path.Combine(content.FullName, "LevelsData"), 14);
        File.WriteAllText(Path.Combine(Chain(Path.Combine(aside.Path, "more"), 8), "level_3_5.json"), "{}");
        var moved = Path.Combine(deepest, "more");
        // The move renames the top folder of the chain, so both paths handed to the system are
        // short enough, though what lies below ends up past the limit.
        Directory.Move(Path.Combine(aside.Path, "more"), moved);
        try
        {
            var fault = Assert.Single(FaultsAtStart());
            // The fault starts with the folder's path, so the text up to the first colon and space
            // is that path and the rest is the reason.
            var folder = fault[..fault.IndexOf(": ", StringComparison.Ordinal)];
            Assert.Equal(": holds paths longer than the system takes (4095 bytes)", fault[folder.Length..]);
            Assert.StartsWith(moved, folder);
            // The folder named must be the last one that can still be reached: its own path fits
            // in 4,095, but with a separator and one more step of 200 it does not.
            Assert.True(folder.Length <= 4095 && folder.Length + 1 + step.Length > 4095, folder.Length.ToString());
        }
        finally
        {
            // The chain is moved back even when an assertion fails, because neither folder could
            // be deleted by path while it holds paths that are too long. This happens before aside
            // is disposed.
            Directory.Move(moved, Path.Combine(aside.Path, "more"));
        }
    }

    public static TheoryData<string> Unreadable => new() { "kitchen", "folder" };

    [Theory]
    [MemberData(nameof(Unreadable))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task A_kitchen_or_a_folder_the_app_may_not_read_stops_the_start_naming_it(string kind)
    {
        var kitchen = Path.Combine(content.FullName, "Kitchens", "Restaurant3.json");
        Directory.CreateDirectory(Path.GetDirectoryName(kitchen)!);
        // The kitchen is an exact copy of the built-in one, so the missing permission is the one
        // thing that can stop the start.
        File.Copy(Path.Combine(Resources, "Kitchens/Restaurant3.json"), kitchen);
        var denied = kind == "kitchen" ? kitchen : Path.GetDirectoryName(kitchen)!;
        var mode = File.GetUnixFileMode(denied);
        // With no mode bits set, the file's owner is refused too. The old mode is kept and put
        // back at the end, as a folder without permissions could not be listed and deleted in
        // Dispose.
        File.SetUnixFileMode(denied, UnixFileMode.None);
        try
        {
            // The App must run as its own process here, since the capabilities are dropped for
            // that process and not for the test run.
            var (exit, said) = await RunToExit(asUnprivileged: true);
            Assert.Equal(Program.ContentFaultExit, exit);
            Assert.Contains("[app] content fault: " + denied + ": may not be read by this user", said);
        }
        finally
        {
            File.SetUnixFileMode(denied, mode);
        }
    }

    [Theory]
    [InlineData("Kitchens/Restaurant3.json", false)]
    [InlineData("Kitchens", true)]
    public void A_link_in_the_content_folder_out_to_another_file_stops_the_start_and_nothing_is_read_through_it(string link, bool folder)
    {
        // Outside the content folder: a file of the player's that reads as a kitchen.
        using var outside = new TambleChef.Tests.Engine.Ports.TempFolder();
        var elsewhere = Path.Combine(outside.Path, "Kitchens");
        Directory.CreateDirectory(elsewhere);
        // The target is a good kitchen, so reading through the link would bring up no fault; the
        // refusal has to come from the link itself.
        File.Copy(Path.Combine(Resources, "Kitchens/Restaurant3.json"), Path.Combine(elsewhere, "Restaurant3.json"));
        var at = Path.Combine(content.FullName, link);
        // For the folder row the parent is the content folder, which exists already, and the call
        // does nothing. "Kitchens" itself must not exist, since the link takes its place.
        Directory.CreateDirectory(Path.GetDirectoryName(at)!);
        if (folder)
            Directory.CreateSymbolicLink(at, elsewhere);
        else
            File.CreateSymbolicLink(at, Path.Combine(elsewhere, "Restaurant3.json"));

        // The link is refused while the App is being made, before ContentFaults could be asked.
        // Dispose is reached only if Create returns, so that an App made against expectation is
        // let go before the assertion fails.
        var refused = Assert.Throws<InvalidDataException>(() =>
            GameApp.Create(new AppOptions { DataFolder = data.FullName, ContentFolder = content.FullName, NetworkReachable = false }).Dispose());
        Assert.Equal($"{at}: is a link; a content folder is read through its own files only", refused.Message);
    }

    /// <summary>
    /// The other tests rest on this one: with no content folder given the built-in set has no
    /// faults, so whatever they find comes from the file they changed.
    /// </summary>
    [Fact]
    public void The_built_in_content_reads_whole()
    {
        using var app = GameApp.Create(new AppOptions { DataFolder = data.FullName, NetworkReachable = false });
        Assert.Empty(app.ContentFaults());
    }

    [Fact]
    public void A_level_scene_that_fails_to_build_takes_the_player_back_to_the_menu_with_the_fault_logged()
    {
        // The file still reads as JSON of the right types. One point instead of two is found out
        // only when the scene is built, which lets the player reach the menu and press Play.
        Broken("Kitchens/Restaurant1.json", "\"spawnPos\": [[-11, 1.6], [11, 1.6]]", "\"spawnPos\": [[-11, 1.6]]");
        using var player = MenuSteps.ToMenu(LevelSteps.SaveBeforeLevel3(), options: o => o with { ContentFolder = content.FullName });

        player.ClearMenu();
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        player.Tap("BtnPlay");
        // The player is on the main menu already, so waiting for that scene shows nothing until a
        // switch has been seen to start.
        player.StepUntil(() => SceneController.Instance is { IsSwitching: true }, what: "The switch to the level");
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(1);

        Assert.Equal(SceneNames.MainMenu, player.Scene);
        // The level scene must be gone from the loaded scenes as well, not just hidden behind the
        // menu. Scenes without a name are left out of the comparison.
        Assert.Equal([SceneNames.MainMenu], player.World.Scenes.LoadedScenes.Select(s => s.Name).Where(n => n.Length > 0));
        var log = player.Console.ToString();
        Assert.Contains("Kitchens/Restaurant1.json: spawnPos needs the left and the right point, has 1", log);
        Assert.Contains("Scene Restaurant1 failed to build; back to MainMenu", log);
    }

    // The level's switch starts, its scene fails to build, and the main menu is back showing a full energy bar.
    static void BackOnTheMenuWithFullEnergy(Player player, string scene)
    {
        // The start of the switch is awaited first, as the menu is the current scene both before
        // the launch and after the failure.
        player.StepUntil(() => SceneController.Instance is { IsSwitching: true }, what: "The switch to " + scene);
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(1);

        Assert.Contains($"Scene {scene} failed to build; back to MainMenu", player.Console.ToString());
        // This checks the bar on the screen; the callers compare the saved energy themselves,
        // since the two could differ.
        Assert.Equal("5", player.TextOf("EnergyCount"));
    }

    [Fact]
    public void A_level_that_fails_to_build_gives_back_the_energy_and_the_booster_its_launch_took()
    {
        Broken("Kitchens/Restaurant1.json", "\"spawnPos\": [[-11, 1.6], [11, 1.6]]", "\"spawnPos\": [[-11, 1.6]]");
        const int DoubleCoin = 110000;
        var save = LevelSteps.SaveBeforeLevel3();
        // The save starts with two double coins, so a booster lost in the launch would show as one
        // at the end, and one given back twice as three.
        save.itemStates = [.. save.itemStates, new TambleChef.Game.Core.ItemState(DoubleCoin) { quantity = 2 }];
        using var player = MenuSteps.ToMenu(save, options: o => o with { ContentFolder = content.FullName });
        var before = player.Saved();
        // The energy has to be full before the launch, or the full bar checked afterwards would
        // not show that it was given back.
        Assert.Equal(GameData.MaxEnergy, before.energy);

        // Level 3's pop-up, the double coin on, Play.
        player.ClearMenu();
        player.TapPlayOnLevel3WithDoubleCoin();
        BackOnTheMenuWithFullEnergy(player, "Restaurant1");
        var saved = player.Saved();
        Assert.Equal(GameData.MaxEnergy, saved.energy);
        // The time stamp must come back with the count: energy returned under a new stamp would
        // still leave the save different from before the launch.
        Assert.Equal(before.energyTimeStamp, saved.energyTimeStamp);
        Assert.Equal(2, saved.itemStates.Single(i => i.id == DoubleCoin).quantity);
    }

    [Fact]
    public void An_event_level_that_fails_to_build_gives_back_the_energy_its_launch_took()
    {
        // An event's kitchen is broken in the same way, because an event level is launched from
        // the event map and its energy has to come back on that path too.
        Broken("Kitchens/Restaurant51.json", "\"spawnPos\": [[-11, 2.0], [11, 2.0]]", "\"spawnPos\": [[-11, 2.0]]");
        using var player = MenuSteps.ToMenu(LevelSteps.SaveBeforeLevel3(), options: o => o with { ContentFolder = content.FullName });
        var before = player.Saved();
        Assert.Equal(GameData.MaxEnergy, before.energy);

        player.OpenEventMap();
        player.Tap("BtnPlay");
        BackOnTheMenuWithFullEnergy(player, "Restaurant51");
        Assert.Equal((GameData.MaxEnergy, before.energyTimeStamp), (player.Saved().energy, player.Saved().energyTimeStamp));
    }

    // As a remote configuration may name the scene of an event this build does not ship yet.
    [Fact]
    public void An_event_whose_scene_this_build_does_not_hold_takes_no_energy_on_play()
    {
        // The remote record of event 51 names a kitchen of a later build.
        var record = File.ReadAllText(Path.Combine(Resources, "Events/RestaurantsData/res_config_51.json"))
            .Replace("\"sceneName\": \"Restaurant51\"", "\"sceneName\": \"Restaurant59\"", StringComparison.Ordinal);
        // No content folder is given here. In a content file this scene name would stop the start,
        // but in a remote record the App must still reach the menu and refuse the event when it is
        // played.
        using var player = MenuSteps.ToMenu(LevelSteps.SaveBeforeLevel3());
        // The remote configuration maps a record's name to its text, so the record is stored as a
        // JSON string inside JSON. It is written after the first run has made the data folder and
        // takes effect with the restart.
        File.WriteAllText(Path.Combine(player.DataFolder, "remote_config.json"), JsonRecords.ToJson(new Dictionary<string, string> { ["res_config_51"] = record }));
        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2.5);
        var before = player.Saved();
        Assert.Equal(GameData.MaxEnergy, before.energy);

        player.OpenEventMap();
        player.Tap("BtnPlay");
        // The refusal is awaited in the log, since no switch of scenes is meant to start that
        // could be waited for.
        player.StepUntil(() => player.Console.ToString().Contains("No scene Restaurant59", StringComparison.Ordinal), what: "The launch refused");

        Assert.Equal(SceneNames.MainMenu, player.Scene);
        Assert.Equal("5", player.TextOf("EnergyCount"));
        // Both energy and time stamp are compared with the save from before the tap, so energy
        // taken and then returned under a new stamp would fail as well.
        Assert.Equal((GameData.MaxEnergy, before.energyTimeStamp), (player.Saved().energy, player.Saved().energyTimeStamp));
    }

    // Every kind of record the content check reads, each by one built-in file.
    public static TheoryData<string, Type, bool> RecordKinds()
    {
        var rows = new TheoryData<string, Type, bool>();
        // Levels and restaurants are added by hand, one main and one event file of each type, to
        // stand for the many files that share those types. Each path then gives two rows, one for
        // a key at the top and one for a key inside a list.
        var files = ContentFaults.Records.Select(r => (r.Path, r.Type))
            .Concat([("LevelsData/level_1_1", typeof(LevelData)), ("Events/LevelsData/level_51_1", typeof(LevelData)),
                ("RestaurantsData/res_config_1", typeof(RestaurantData)), ("Events/RestaurantsData/res_config_51", typeof(RestaurantData))]);
        foreach (var (path, type) in files)
            foreach (var nested in new[] { false, true })
                rows.Add(path, type, nested);
        return rows;
    }

    // Of a record's text, a key its record declares and does not let be left out: at its top, or in the first entry of its first list of records.
    private static (JsonObject Owner, string Key, string Path)? NeededKey(JsonObject record, Type type, bool nested)
    {
        // Keys are tried in the order of the file. A key with no member of that exact name in the
        // type is passed over, since the reader does not ask for it, and so is a member marked
        // with MayBeLeftOutAttribute.
        string? Needed(JsonObject owner, Type of) => owner.Select(p => p.Key).FirstOrDefault(k =>
            of.GetMember(k).FirstOrDefault() is { } m && !m.IsDefined(typeof(MayBeLeftOutAttribute), true));
        if (!nested) return Needed(record, type) is { } top ? (record, top, "$." + top) : null;
        foreach (var (name, value) in record)
        {
            // A value is skipped unless it is a list with a record as its first entry, held by a
            // member the type declares; a list of plain numbers, for example, has no keys to take
            // away.
            if (value is not JsonArray { Count: > 0 } list || list[0] is not JsonObject first || type.GetMember(name).FirstOrDefault() is not { } member) continue;
            var memberType = member is System.Reflection.FieldInfo f ? f.FieldType : ((System.Reflection.PropertyInfo)member).PropertyType;
            // The record type comes from the member: T for an array of T, and the first type
            // argument for a generic list. A type with neither gives null, and the search goes on
            // with the next key.
            var element = memberType.IsArray ? memberType.GetElementType()! : memberType.GetGenericArguments().FirstOrDefault();
            if (element is null || Needed(first, element) is not { } key) continue;
            // The first entry is altered, hence the index 0 in the path: for a list "items" whose
            // entries need "id", it is $.items[0].id.
            return (first, key, $"$.{name}[0].{key}");
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(RecordKinds))]
    public void A_content_record_lacking_a_key_its_reader_needs_stops_the_start_naming_its_file_and_path(string path, Type type, bool nested)
    {
        var record = JsonNode.Parse(File.ReadAllText(Path.Combine(Resources, path + ".json")))!.AsObject();
        // When a kind has no needed key at this depth there is nothing to take away, and its row
        // ends without starting the App.
        if (NeededKey(record, type, nested) is not var (owner, key, at)) return;
        // Renamed past reading as itself.
        var keys = owner.ToList();
        // The object is emptied and filled again so that the renamed key keeps its place among the
        // others. The pairs are copied to a list first, and the values go back as clones because a
        // JsonNode can have only one parent. As owner is part of record, the change shows when
        // record is written out.
        owner.Clear();
        foreach (var (name, value) in keys) owner[name == key ? key + "Gone" : name] = value?.DeepClone();
        var target = Path.Combine(content.FullName, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, record.ToJsonString());

        var faults = FaultsAtStart();
        // Two answers are accepted, because a record may be turned down by the check of its own
        // kind as unusable and not by the general search for missing keys.
        Assert.Contains(faults, f => f == $"{path}.json: lacks the key {at}" || f.StartsWith($"{path}.json: is unusable: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_booster_catalogue_whose_items_key_is_renamed_stops_the_start_naming_the_key()
    {
        // The list itself is intact under another name, so the file reads without error. Only the
        // check for needed keys can tell it from a catalogue that has no boosters.
        Broken("item_config.json", "\"items\"", "\"itemList\"");

        var (exit, said) = await RunToExit();
        Assert.Equal(Program.ContentFaultExit, exit);
        Assert.Contains("[app] content fault: item_config.json: lacks the key $.items", said);
        Assert.False(File.Exists(Path.Combine(data.FullName, DataController.SaveFileName)));
    }

    [Fact]
    public void A_remote_booster_catalogue_lacking_its_items_key_gives_way_to_the_built_in_one_and_says_so()
    {
        // The same renaming as in a content file, but in a remote record, where it must not stop
        // the App: the built-in catalogue is used and the log gives the reason.
        var record = File.ReadAllText(Path.Combine(Resources, "item_config.json")).Replace("\"items\"", "\"itemList\"", StringComparison.Ordinal);
        using var player = MenuSteps.ToMenu(LevelSteps.SaveBeforeLevel3());
        File.WriteAllText(Path.Combine(player.DataFolder, "remote_config.json"), JsonRecords.ToJson(new Dictionary<string, string> { ["item_config"] = record }));
        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2.5);

        Assert.Contains("Remote config \"item_config\" is unusable (it lacks the key $.items); using the built-in copy", player.Console.ToString(), StringComparison.Ordinal);
        // The save must hold as many item states as the built-in catalogue has items, which shows
        // that this catalogue was really taken up and not just named in the log.
        Assert.Equal(JsonRecords.FromJson<ItemsData>(File.ReadAllText(Path.Combine(Resources, "item_config.json"))).items.Length, player.Saved().itemStates.Count());
    }
}
