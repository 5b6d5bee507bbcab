using System.Globalization;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// One seeded history of two or three phones on one account: wins, purchases, spends and claims, with kills at any
/// frame, lost replies, refused writes, a service down, hanging or out of reach, sign-outs and sign-ins and restarts.
/// Every change carries a marker (a completed-tutorial id of its own, which every copy keeps as a set), so after every
/// step each phone's save file and the cloud copy can be held to exactly the changes it says it holds, each once:
/// coins, rubies, experience, boosters and unlimited energy's end to the second. No copy may lose a change it held,
/// and at the end, all healed and synced, every copy holds every change that was ever saved.
/// </summary>
internal sealed class CloudHistory
{
    public const int MarkerBase = 900_000_000;
    static readonly int[] Boosters = [100000, 110000, 120000, 130000];

    public sealed record Change(int Id, string Device, string What, int Gold, int Ruby, int Xp, int[] Items, int[] Amounts, double UnlimitedAt, int UnlimitedSeconds);

    readonly Random random;
    readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 5, 1, 9, 0, 0, TimeSpan.Zero));
    readonly HistoryCloud cloud = new();
    readonly List<HistoryDevice> devices = new();
    readonly Dictionary<int, Change> changes = new();
    readonly Dictionary<string, HashSet<int>> held = new();
    readonly HashSet<int> saved = new();
    readonly Dictionary<string, (int Gold, int Ruby, Dictionary<int, int> Items)> budgets = new();
    readonly StringBuilder log = new();
    GameData start = null!;
    string? cloudText;
    GameData? cloudSave;
    int nextId = 1;

    public CloudHistory(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>Notes what every copy holds after each step and the log of each killed run.</summary>
    public bool Trace { get; init; }

    public int Steps { get; private set; }

    public Dictionary<string, int> Faults { get; } = new();

    public string History => log.ToString();

    void Note(string line) => log.Append(CultureInfo.InvariantCulture, $"{Steps,4} {line}\n");

    void Count(string kind) => Faults[kind] = Faults.GetValueOrDefault(kind) + 1;

    /// <summary>Runs the history; throws naming the seed, the step and every step before it at the first copy that is off.</summary>
    public void Run()
    {
        int phones = random.Next(2, 4);
        int length = random.Next(50, 201);
        Note($"seed {Seed}: {phones} phones, {length} steps");
        for (int i = 0; i < phones; i++)
        {
            var device = new HistoryDevice("phone-" + (char)('a' + i), cloud, clock, Faults);
            devices.Add(device);
            device.Start();
            device.SignIn();
            // The save takes the account's id with its next write; from then on every sign-in is of the same account.
            device.Change(d => d.SaveData(true));
            device.Settle();
        }

        start = devices[0].SaveFile()!;
        foreach (var device in devices)
        {
            var save = device.SaveFile()!;
            if ((save.gold, save.ruby, save.xp) != (start.gold, start.ruby, start.xp)) throw Off($"{device.Name} starts from another save");
            budgets[device.Name] = (start.gold / phones, start.ruby / phones,
                Boosters.ToDictionary(b => b, b => start.GetItemQuantity(b) / phones));
        }

        CheckAll();
        for (Steps = 1; Steps <= length; Steps++)
        {
            clock.Advance(TimeSpan.FromSeconds(random.Next(1, 600) + (random.Next(20) == 0 ? 3 * 3600 : 0)));
            Step(devices[random.Next(devices.Count)]);
            CheckAll();
        }

        Note("all healed, signed in and synced");
        foreach (var device in devices)
        {
            device.SetMode(Net.Up);
            if (!device.Running) device.Start();
            if (!device.SignedIn || device.LoginType != DatabaseController.SignedInLoginType) device.SignIn();
        }

        for (int round = 0; round < 2; round++)
        {
            foreach (var device in devices)
            {
                device.Change(d => d.SaveData(true));
                device.Settle();
            }
        }

        CheckAll();
        foreach (var (name, ids) in held)
            if (!ids.SetEquals(saved)) throw Off($"{name} ends without {string.Join(", ", saved.Except(ids))}");
    }

    void Step(HistoryDevice device)
    {
        if (!device.Running)
        {
            Note($"{device.Name} starts");
            device.Start();
            return;
        }

        int roll = random.Next(100);
        if (roll < 30) Win(device);
        else if (roll < 40) Buy(device);
        else if (roll < 50) Spend(device);
        else if (roll < 58) Claim(device);
        else if (roll < 64)
        {
            var mode = (Net)random.Next(Enum.GetValues<Net>().Length);
            if (random.Next(3) == 0) mode = Net.Up;
            Note($"{device.Name} network {mode}");
            Count("network " + mode);
            device.SetMode(mode);
        }
        else if (roll < 68)
        {
            Note($"{device.Name} restarts");
            Count("restart");
            device.Quit();
            device.Start();
        }
        else if (roll < 72)
        {
            int frames = random.Next(0, 40);
            Note($"{device.Name} restarts and is killed {frames} frames in");
            Count("kill while starting");
            device.Quit();
            device.Start(settle: false);
            device.Step(frames);
            device.Kill();
            if (Trace) foreach (var line in device.LastWords) Note("       | " + line);
        }
        else if (roll < 76)
        {
            if (device.SignedIn && device.LoginType == DatabaseController.SignedInLoginType)
            {
                Note($"{device.Name} signs out");
                Count("sign out");
                device.SignOut();
            }
            else
            {
                Note($"{device.Name} signs in");
                Count("sign in");
                device.SignIn();
            }
        }
        else if (roll < 80 && !device.SignedIn)
        {
            Note($"{device.Name} signs in");
            Count("sign in");
            device.SignIn();
        }
        else
        {
            var minutes = random.Next(1, 240);
            Note($"{device.Name} idles {minutes} min");
            device.Step(30);
            clock.Advance(TimeSpan.FromMinutes(minutes));
            device.Settle();
        }
    }

    Change New(HistoryDevice device, string what, int gold = 0, int ruby = 0, int xp = 0, int[]? items = null, int[]? amounts = null,
        double at = 0, int seconds = 0)
    {
        var change = new Change(nextId++, device.Name, what, gold, ruby, xp, items ?? [], amounts ?? [], at, seconds);
        changes[change.Id] = change;
        return change;
    }

    static void Mark(DataController data, Change change) => data.gameData!.completedTutorials.Add(MarkerBase + change.Id);

    // After a change: mostly the frames until it is saved and sent; sometimes the process dies a few frames in.
    void After(HistoryDevice device, string what, Change? change = null)
    {
        if (random.Next(8) == 0)
        {
            int frames = random.Next(0, 14);
            Note($"{device.Name} {what}, killed {frames} frames later");
            Count("kill");
            device.Step(frames);
            device.Kill();
            // Not saved before it died: never made, and nothing the phone may spend.
            if (change is not null && device.SaveFile()?.completedTutorials.Contains(MarkerBase + change.Id) != true) Own(device, change, undo: true);
            return;
        }

        Note($"{device.Name} {what}");
        device.Settle();
    }

    void Win(HistoryDevice device)
    {
        var change = New(device, "win", gold: random.Next(20, 200), xp: random.Next(5, 60));
        int level = random.Next(1, 8), stars = random.Next(1, 4);
        device.Change(d =>
        {
            d.AddGold(change.Gold);
            d.gameData!.xp += change.Xp;
            if (d.GetLevelState(1, level) < stars) d.gameData.SetLevelState(1, level, stars);
            Mark(d, change);
            d.SaveData(true);
        });
        Own(device, change);
        After(device, $"wins level 1-{level} ({stars} stars), {change.Gold} coins, {change.Xp} xp [#{change.Id}]", change);
    }

    void Buy(HistoryDevice device)
    {
        var change = New(device, "buy");
        var (grant, at) = device.Buy(d => Mark(d, change));
        change = change with
        {
            Ruby = grant?.rubies ?? 0, Items = grant?.itemIds ?? [], Amounts = grant?.itemAmounts ?? [],
            UnlimitedAt = at, UnlimitedSeconds = (grant?.unlimitedMinutes ?? 0) * 60,
        };
        changes[change.Id] = change;
        Own(device, change);
        After(device, $"buys the package: {change.Ruby} rubies, {change.UnlimitedSeconds} s unlimited at {at:F1} [#{change.Id}]", change);
    }

    void Spend(HistoryDevice device)
    {
        var budget = budgets[device.Name];
        var live = device.Data.gameData!;
        int kind = random.Next(3);
        Change change;
        if (kind == 0 && Math.Min(budget.Gold, live.gold) > 0)
        {
            change = New(device, "spend", gold: -random.Next(1, Math.Min(budget.Gold, live.gold) + 1));
        }
        else if (kind == 1 && Math.Min(budget.Ruby, live.ruby) > 0)
        {
            change = New(device, "spend", ruby: -random.Next(1, Math.Min(budget.Ruby, live.ruby) + 1));
        }
        else
        {
            var usable = Boosters.Where(b => budget.Items[b] > 0 && live.GetItemQuantity(b) > 0).ToArray();
            if (usable.Length == 0)
            {
                Note($"{device.Name} has nothing to spend");
                return;
            }
            change = New(device, "spend", items: [usable[random.Next(usable.Length)]], amounts: [-1]);
        }

        device.Change(d =>
        {
            if (change.Gold != 0) d.Gold += change.Gold;
            if (change.Ruby != 0) d.Ruby += change.Ruby;
            if (change.Items.Length > 0) d.UseItem(change.Items[0], 1);
            Mark(d, change);
            d.SaveData(true);
        });
        Own(device, change);
        After(device, $"spends {-change.Gold} coins, {-change.Ruby} rubies, {change.Items.Length} booster [#{change.Id}]", change);
    }

    void Claim(HistoryDevice device)
    {
        int booster = Boosters[random.Next(Boosters.Length)];
        var change = New(device, "claim", gold: 25, ruby: 2, items: [booster], amounts: [1]);
        device.Change(d =>
        {
            d.AddGold(25);
            d.AddRuby(2);
            d.AddItem(booster, 1);
            Mark(d, change);
            d.SaveData(true);
        });
        Own(device, change);
        After(device, $"claims 25 coins, 2 rubies and booster {booster} [#{change.Id}]", change);
    }

    // What a phone may spend later: its share of the start and what it was granted itself, less what it spent.
    void Own(HistoryDevice device, Change change, bool undo = false)
    {
        int sign = undo ? -1 : 1;
        var (gold, ruby, items) = budgets[device.Name];
        for (int i = 0; i < change.Items.Length; i++) items[change.Items[i]] = items.GetValueOrDefault(change.Items[i]) + sign * change.Amounts[i];
        budgets[device.Name] = (gold + sign * change.Gold, ruby + sign * change.Ruby, items);
    }

    readonly Dictionary<string, string> agreedSeen = new();

    void CheckAll()
    {
        foreach (var device in devices) Check(device.Name, device.SaveFile());
        if (Trace)
            foreach (var device in devices)
            {
                var text = device.Files.Exists(CloudAgreedCopy.FileName) ? device.Files.ReadAllText(CloudAgreedCopy.FileName) : "";
                if (agreedSeen.GetValueOrDefault(device.Name) == text) continue;
                agreedSeen[device.Name] = text;
                var kept = text.Length > 0 ? TambleChef.Engine.Json.JsonRecords.FromJson<CloudAgreedCopy>(text) : null;
                string Marks(GameData? g) => g is null ? "-" : string.Join(" ", g.completedTutorials.Where(t => t >= MarkerBase).Select(t => "#" + (t - MarkerBase)).TakeLast(4));
                Note($"     {device.Name} keeps agreed [..{Marks(kept?.save)}], pending {string.Join(" | ", (kept?.pending ?? []).Select(p => "[.." + Marks(p.save) + "]"))}");
            }
        var value = cloud.Value;
        if (value is null) return;
        if (value != cloudText) (cloudText, cloudSave) = (value, DatabaseClient.Read(value, out _)?.GameData ?? throw Off("the cloud holds an unreadable record"));
        Check("cloud", cloudSave);
    }

    /// <summary>The copy holds exactly the changes its markers name, each once, and every change it held before.</summary>
    void Check(string name, GameData? save)
    {
        if (save is null) return;
        var ids = save.completedTutorials.Where(t => t >= MarkerBase).Select(t => t - MarkerBase).ToHashSet();
        var unknown = ids.Where(id => !changes.ContainsKey(id)).ToArray();
        if (unknown.Length > 0) throw Off($"{name} holds changes never made: {string.Join(", ", unknown)}");
        if (held.TryGetValue(name, out var before) && !before.IsSubsetOf(ids))
            throw Off($"{name} lost {string.Join(", ", before.Except(ids).Select(i => "#" + i))}");
        if (!held.TryGetValue(name, out var was) || !was.SetEquals(ids))
            Note($"     {name} now holds {ids.Count} changes, {(was is null ? "" : "new " + string.Join(" ", ids.Except(was).Order().Select(i => "#" + i)))}; coins {save.gold}, rubies {save.ruby}, end {save.unlimitedEnergyTimeStamp + save.unlimitedEnergyTime:F1}");
        held[name] = ids;
        saved.UnionWith(ids);

        var mine = ids.Select(id => changes[id]).ToList();
        long gold = start.gold + mine.Sum(c => (long)c.Gold);
        long ruby = start.ruby + mine.Sum(c => (long)c.Ruby);
        long xp = start.xp + mine.Sum(c => (long)c.Xp);
        Compare(name, "coins", gold, save.gold);
        Compare(name, "rubies", ruby, save.ruby);
        Compare(name, "experience", xp, save.xp);
        foreach (var booster in Boosters)
        {
            long count = start.GetItemQuantity(booster);
            foreach (var c in mine)
                for (int i = 0; i < c.Items.Length; i++)
                    if (c.Items[i] == booster) count += c.Amounts[i];
            Compare(name, "booster " + booster, count, save.GetItemQuantity(booster));
        }

        // Unlimited energy: each grant runs after the periods granted before it, from its own moment at the earliest,
        // to the second. Where phones were granted periods at the same time and one of them ran out and started afresh
        // before the copies met, the period that ran out is gone from its copy and was lived through on its own phone:
        // there the end lies between the last grant's own end and every grant run end to end.
        var granted = mine.Where(c => c.UnlimitedSeconds > 0).OrderBy(c => c.UnlimitedAt).ThenBy(c => c.Id).ToList();
        if (granted.Count == 0) return;
        double end = start.unlimitedEnergyTimeStamp + Math.Max(0, start.unlimitedEnergyTime);
        foreach (var c in granted) end = Math.Max(end, c.UnlimitedAt) + c.UnlimitedSeconds;
        double actual = save.unlimitedEnergyTimeStamp + Math.Max(0, save.unlimitedEnergyTime);
        bool together = granted.Any(a => granted.Any(b => a.Device != b.Device && a.UnlimitedAt <= b.UnlimitedAt && b.UnlimitedAt < a.UnlimitedAt + a.UnlimitedSeconds));
        if (!together || Math.Abs(actual - end) < 1)
        {
            if (Math.Abs(actual - end) >= 1) throw Off($"{name}: unlimited energy ends at {actual:F1}, expected {end:F1} ({actual - end:+0.0;-0.0} s)");
            EnergyExact++;
            return;
        }

        double least = granted.Max(c => c.UnlimitedAt + c.UnlimitedSeconds);
        if (actual < least - 1 || actual > end + 1)
            throw Off($"{name}: unlimited energy ends at {actual:F1}, outside {least:F1}..{end:F1}");
        EnergyBounded++;
    }

    public int EnergyExact { get; private set; }

    public int EnergyBounded { get; private set; }

    public long Lost { get; private set; }

    public long Doubled { get; private set; }

    void Compare(string name, string what, long expected, long actual)
    {
        if (expected == actual) return;
        if (actual < expected) Lost += expected - actual;
        else Doubled += actual - expected;
        throw Off($"{name}: {what} {actual}, expected {expected} ({(actual > expected ? "doubled or minted" : "lost")} {Math.Abs(actual - expected)})");
    }

    Exception Off(string what)
    {
        var report = new StringBuilder();
        report.Append(CultureInfo.InvariantCulture,
            $"History seed {Seed} is off at step {Steps}: {what}\nReplay it alone with TAMBLECHEF_HISTORY_SEED={Seed}\n");
        report.Append(log);
        foreach (var device in devices)
        {
            report.Append(CultureInfo.InvariantCulture, $"--- last log lines of {device.Name}\n");
            foreach (var line in device.LogTail(Trace ? 400 : 15)) report.Append("  ").Append(line).Append('\n');
        }

        return new Xunit.Sdk.XunitException(report.ToString());
    }
}
