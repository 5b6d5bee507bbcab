using System.Globalization;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// One seeded history of two or three phones on one account, and sometimes a phone of a second account beside them:
/// wins (coins, experience, stars, piggy-bank rubies), purchases, spends, claims, upgrades (of appliances and
/// ingredients, in coins or in coins and rubies) and the rewards taken once
/// per account (the sign-in reward, the restaurant's completion reward, achievement tiers, free samples), with kills
/// at any frame, lost replies, refused writes, a service down, hanging or out of reach, a token that cannot be renewed,
/// sign-outs and sign-ins and restarts. Every change carries a marker (a completed-tutorial id of its own, which every
/// copy keeps as a set), so after every step each phone's save file and the cloud copy can be held to exactly the
/// changes it says it holds, each once: coins, rubies, experience, boosters, piggy-bank rubies, stars, upgrade levels,
/// achievement tiers, the once-only flags, and unlimited energy's end to the second. A reward taken once per account
/// counts once however many phones took it, and an upgrade level is paid once however many phones bought it. No copy may lose a change it held, and at the end, all healed and synced,
/// every copy holds every change that was ever saved on its account.
/// </summary>
internal sealed class CloudHistory
{
    public const int MarkerBase = 900_000_000;
    static readonly int[] Boosters = [100000, 110000, 120000, 130000];

    public sealed record Change(int Id, string Device, string What, int Gold, int Ruby, int Xp, int[] Items, int[] Amounts, double UnlimitedAt, int UnlimitedSeconds)
    {
        /// <summary>The reward taken once per account this change took (<see cref="OnceReward"/>), if it is one.</summary>
        public string? Once { get; init; }

        public int PbRuby { get; init; }

        /// <summary>A level won and its stars.</summary>
        public (int Level, int Stars) Won { get; init; }

        /// <summary>An appliance or an ingredient (their ids lie apart), or the ice-cream truck, and the level it was bought to.</summary>
        public (int Item, int Level) Upgraded { get; init; }

        /// <summary>The piggy bank's size after this change broke it; 0 when it broke none.</summary>
        public int PbLevel { get; init; }

        /// <summary>The store transaction this change was granted.</summary>
        public string? Transaction { get; init; }
    }

    const string SecondAccount = "acc-second";
    const string Achievement = "Achivement_1";
    public const int LoginRubies = 50, CompletionRubies = 40, OnceMinutes = 30, SampleBoosters = 3, KeyBoxRubies = 10;

    /// <summary>The ice-cream truck in <see cref="Change.Upgraded"/>: no appliance or ingredient has this id.</summary>
    const int Truck = -1;

    /// <summary>The key boxes of restaurant 1's map a history opens, by their gates.</summary>
    static readonly int[] KeyBoxGates = [4, 8];

    readonly Random random;
    readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 5, 1, 9, 0, 0, TimeSpan.Zero));
    readonly HistoryCloud cloud;
    readonly List<HistoryDevice> devices = new();
    readonly Dictionary<int, Change> changes = new();
    readonly Dictionary<string, HashSet<int>> held = new();
    readonly Dictionary<string, HashSet<int>> saved = new();
    readonly Dictionary<string, (int Gold, int Ruby, Dictionary<int, int> Items)> budgets = new();
    readonly Dictionary<string, GameData> starts = new();
    readonly Dictionary<string, string> accountOf = new();
    readonly StringBuilder log = new();
    readonly Dictionary<string, (string Text, GameData Save)> cloudSeen = new();
    // The draws of the cases added to the histories without version tags, apart from the main ones.
    readonly Random lateDraws;
    int nextId = 1;

    public CloudHistory(int seed)
    {
        Seed = seed;
        random = new Random(seed);
        lateDraws = new Random(seed ^ 0x1a7e);
        // A quarter of the histories play a database that keeps no version tags.
        cloud = new HistoryCloud { Untagged = new Random(seed ^ 0x5eed).Next(4) == 0 };
        // An eighth keep the agreed copies by their changes, as the phones of years of play do.
        keepsChanges = new Random(seed ^ 0xc4a9).Next(8) == 0;
    }

    readonly bool keepsChanges;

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
        bool second = random.Next(4) == 0;
        Note($"seed {Seed}: {phones} phones{(second ? " and one of a second account" : "")}, {length} steps{(cloud.Untagged ? ", a database without version tags" : "")}"
            + (keepsChanges ? ", agreed copies kept by their changes" : ""));
        if (cloud.Untagged) Count("history on a database without version tags");
        if (keepsChanges) Count("history keeping the agreed copies by their changes");
        for (int i = 0; i < phones + (second ? 1 : 0); i++)
        {
            var account = i < phones ? HistoryDevice.Account : SecondAccount;
            var device = new HistoryDevice(i < phones ? "phone-" + (char)('a' + i) : "phone-z", cloud, clock, Faults, account) { KeepsChanges = keepsChanges };
            devices.Add(device);
            accountOf[device.Name] = account;
            device.StartSignedIn();
        }

        foreach (var device in devices)
        {
            var account = accountOf[device.Name];
            var save = device.SaveFile()!;
            if (!starts.TryGetValue(account, out var start)) starts[account] = start = save;
            saved.TryAdd(account, new HashSet<int>());
            if ((save.gold, save.ruby, save.xp) != (start.gold, start.ruby, start.xp)) throw Off($"{device.Name} starts from another save");
            int sharing = account == HistoryDevice.Account ? phones : 1;
            budgets[device.Name] = (start.gold / sharing, start.ruby / sharing,
                Boosters.ToDictionary(b => b, b => start.GetItemQuantity(b) / sharing));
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
            device.WaitOutPause();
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
        {
            var all = saved[AccountOf(name)];
            if (!ids.SetEquals(all)) throw Off($"{name} ends without {string.Join(", ", all.Except(ids))}");
        }
    }

    // A copy's account: a phone's, or the cloud record's ("cloud" is the first account's, "cloud-" and the key another's).
    string AccountOf(string copy) => accountOf.TryGetValue(copy, out var account) ? account
        : copy == "cloud" ? HistoryDevice.Account : copy["cloud-".Length..];

    /// <summary>Rewards taken once per account on a phone whose copy did not hold it yet while another phone had taken it already.</summary>
    public int ClaimsOnTwoPhones { get; private set; }

    /// <summary>Of those, the ones that were the third phone to take it.</summary>
    public int ClaimsOnThreePhones { get; private set; }

    /// <summary>Appliance levels bought on a phone while another phone's copy already held the same level.</summary>
    public int UpgradesOnTwoPhones { get; private set; }

    public long Minted { get; private set; }

    void Step(HistoryDevice device)
    {
        if (!device.Running)
        {
            Note($"{device.Name} starts");
            device.Start();
            return;
        }

        int roll = random.Next(115);
        if (roll >= 100)
        {
            if (roll < 104) UpgradeTruck(device);
            else if (roll < 107) BreakPiggyBank(device);
            else if (roll < 112) OpenKeyBox(device);
            else WinsAtOnce(device);
            return;
        }

        if (roll < 26) Win(device);
        else if (roll < 34) Buy(device);
        else if (roll < 42) Spend(device);
        else if (roll < 47) Claim(device);
        else if (roll < 56) TakeOnce(device);
        else if (roll < 59) Upgrade(device);
        else if (roll < 65)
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
        else if (roll < 84 && device.Paused)
        {
            Note($"{device.Name} waits for its paused cloud copy's next try");
            Count("pause waited out");
            device.WaitOutPause();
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
        int level = random.Next(1, 8), stars = random.Next(1, 4);
        // Now and then a win fills the bank far, so that phones fill it through its size apart.
        int piggy = random.Next(4) == 0 ? random.Next(20, 70) : random.Next(0, 6);
        var change = New(device, "win", gold: random.Next(20, 200), xp: random.Next(5, 60)) with { Won = (level, stars) };
        changes[change.Id] = change;
        device.Change(d =>
        {
            d.AddGold(change.Gold);
            d.gameData!.xp += change.Xp;
            int before = d.PbRuby;
            d.PbRuby += piggy;
            // What the bank took: it holds no more than its size.
            change = change with { PbRuby = d.PbRuby - before };
            changes[change.Id] = change;
            if (change.PbRuby < piggy) Count("piggy bank filled to its size");
            if (d.GetLevelState(1, level) < stars) d.gameData.SetLevelState(1, level, stars);
            Mark(d, change);
            d.SaveData(true);
        });
        Own(device, change);
        After(device, $"wins level 1-{level} ({stars} stars), {change.Gold} coins, {change.Xp} xp, {change.PbRuby} piggy rubies [#{change.Id}]", change);
    }

    // An appliance or an ingredient one level up, paid from the phone's own coins, or as the ruby offer takes it: some
    // coins and some rubies.
    void Upgrade(HistoryDevice device)
    {
        var live = device.Data.gameData!;
        var budget = budgets[device.Name];
        bool ingredient = random.Next(2) == 0;
        var items = (ingredient ? live.ingredientStates.Select(s => (s.id, s.level)) : live.machineStates.Select(s => (s.id, s.level)))
            .Where(s => s.level < 3).Select(s => s.id).Distinct().ToArray();
        int gold = Math.Min(budget.Gold, live.gold), ruby = Math.Min(budget.Ruby, live.ruby);
        bool rubies = random.Next(4) == 0 && ruby > 0;
        int cost = rubies ? random.Next(0, Math.Min(gold, 120) + 1) : random.Next(10, 120);
        int rubyCost = rubies ? random.Next(1, Math.Min(ruby, 3) + 1) : 0;
        if (items.Length == 0 || gold < cost)
        {
            Note($"{device.Name} cannot pay an upgrade");
            return;
        }

        int item = items[random.Next(items.Length)];
        int level = (ingredient ? live.GetIngredientState(item) : live.GetMachineState(item)) + 1;
        var change = New(device, "upgrade", gold: -cost, ruby: -rubyCost) with { Upgraded = (item, level) };
        changes[change.Id] = change;
        var others = changes.Values.Where(c => c.Upgraded == change.Upgraded && c.Device != device.Name && AccountOfChange(c) == accountOf[device.Name]
            && saved[accountOf[device.Name]].Contains(c.Id)).Select(c => c.Device).Distinct().Count();
        if (others >= 1) UpgradesOnTwoPhones++;
        Count(others >= 1 ? "upgrade bought on another phone too" : "upgrade");
        device.Change(d =>
        {
            d.Gold -= cost;
            d.Ruby -= rubyCost;
            if (ingredient) d.gameData!.SetIngredientState(item, level);
            else d.gameData!.SetMachineState(item, level);
            d.NoteUpgradePayment(ingredient ? UpgradePayment.Ingredient(item, level) : UpgradePayment.Machine(item, level), cost, rubyCost);
            Mark(d, change);
            d.SaveData(true);
        });
        Own(device, change);
        After(device, $"upgrades {(ingredient ? "ingredient" : "appliance")} {item} to level {level} for {cost} coins and {rubyCost} rubies"
            + $"{(others > 0 ? $" (bought on {others} other phone(s) too)" : "")} [#{change.Id}]", change);
    }

    // A reward taken once per account, as the game takes it: its flag, its grant and its note, then the save. Only a
    // phone whose copy does not hold it yet can take it; other phones may have taken it meanwhile.
    void TakeOnce(HistoryDevice device)
    {
        var live = device.Data.gameData!;
        int kind = random.Next(4);
        var entry = live.achivementDatas.ListAchivementData.FirstOrDefault(a => a.id == Achievement);
        int tier = (entry?.idDone ?? 0) + 1;
        int booster = Boosters[random.Next(Boosters.Length)];
        string? once = kind switch
        {
            0 when live.hasClaimLoginReward == 0 => OnceReward.Login,
            1 when !live.HasRestaurantRewarded(1) => OnceReward.Restaurant(1),
            2 when tier <= 3 => OnceReward.Achievement(Achievement, tier),
            3 when !live.HasClaimFree(booster) => OnceReward.FreeSample(booster),
            _ => null,
        };
        if (once is null)
        {
            Note($"{device.Name} has taken that reward already");
            return;
        }

        // The completion flag is saved before its pop-up pays: a phone can die in between, having taken it for nothing.
        bool unpaid = kind == 1 && random.Next(4) == 0;
        double at = device.Now;
        var change = New(device, "once") with
        {
            Once = once,
            Ruby = unpaid ? 0 : kind switch { 0 => LoginRubies, 1 => CompletionRubies, 2 => 5 * tier, _ => 0 },
            Items = kind == 3 ? [booster] : [], Amounts = kind == 3 ? [SampleBoosters] : [],
            UnlimitedAt = at, UnlimitedSeconds = kind is 0 or 1 && !unpaid ? OnceMinutes * 60 : 0,
        };
        changes[change.Id] = change;

        var others = changes.Values.Where(c => c.Once == once && c.Device != device.Name && AccountOfChange(c) == accountOf[device.Name] && saved[accountOf[device.Name]].Contains(c.Id))
            .Select(c => c.Device).Distinct().Count();
        if (others >= 1) ClaimsOnTwoPhones++;
        if (others >= 2) ClaimsOnThreePhones++;
        Count(others >= 1 ? "once-only reward taken on another phone too" : "once-only reward");

        device.Change(d =>
        {
            var save = d.gameData!;
            switch (kind)
            {
                case 0:
                    save.hasClaimLoginReward = 1;
                    d.AddRuby(LoginRubies);
                    d.AddUnlimitedEnergy(OnceMinutes);
                    d.NoteOnceReward(once, ruby: LoginRubies, unlimitedMinutes: OnceMinutes);
                    break;
                case 1:
                    save.SetRestaurantRewarded(1);
                    if (unpaid) break;
                    d.AddRuby(CompletionRubies);
                    d.AddUnlimitedEnergy(OnceMinutes);
                    d.NoteOnceReward(once, ruby: CompletionRubies, unlimitedMinutes: OnceMinutes);
                    break;
                case 2:
                    var progress = save.achivementDatas.ListAchivementData.FirstOrDefault(a => a.id == Achievement);
                    if (progress is null) save.achivementDatas.ListAchivementData.Add(progress = new TambleChef.Game.LiveOps.AchivementData { id = Achievement });
                    progress.CurrentValue = Math.Max(progress.CurrentValue, 10 * tier);
                    d.AddRuby(change.Ruby);
                    d.NoteOnceReward(once, ruby: change.Ruby);
                    progress.idDone = tier;
                    break;
                default:
                    d.AddItem(booster, SampleBoosters);
                    d.ClaimFree(booster);
                    d.NoteOnceReward(once, itemIds: [booster], itemAmounts: [SampleBoosters]);
                    break;
            }

            Mark(d, change);
            d.SaveData(true);
        });
        // Not the phone's own to spend: another phone may have taken the same reward, and the account holds it once.
        After(device, $"takes {once}{(unpaid ? " and dies before it is paid" : "")}: {change.Ruby} rubies, {change.UnlimitedSeconds} s unlimited at {at:F1}, "
            + $"{change.Amounts.Sum()} boosters{(others > 0 ? $" (taken on {others} other phone(s) too)" : "")} [#{change.Id}]");
    }

    string AccountOfChange(Change change) => accountOf[change.Device];

    // How many other phones of the account took this reward (or bought this level) in a change some copy of it holds.
    int OtherPhones(HistoryDevice device, Func<Change, bool> same) =>
        changes.Values.Where(c => same(c) && c.Device != device.Name && AccountOfChange(c) == accountOf[device.Name] && saved[accountOf[device.Name]].Contains(c.Id))
            .Select(c => c.Device).Distinct().Count();

    // Two phones win at once: this phone's write reads the cloud copy, another phone's write lands, then this one's
    // (unconditionally on a database without version tags, so it goes over the other's).
    void WinsAtOnce(HistoryDevice device)
    {
        var others = devices.Where(d => d != device && d.Running && accountOf[d.Name] == accountOf[device.Name] && d.Mode == Net.Up
            && d.SignedIn && d.LoginType == DatabaseController.SignedInLoginType).ToList();
        if (device.Mode != Net.Up || !device.SignedIn || others.Count == 0)
        {
            Note($"{device.Name} wins alone");
            Win(device);
            return;
        }

        // On a database without version tags, half of them (by a draw of their own, so the other histories play as
        // before) have the late read answered over several writes of the other phones.
        if (cloud.Untagged && lateDraws.Next(2) == 0)
        {
            LateOverSeveral(device);
            return;
        }

        var other = others[random.Next(others.Count)];
        Count("two writes at once");
        Note($"{device.Name} and {other.Name} win at once; {device.Name}'s read is answered last");
        device.AnswerNextReadLate();
        Win(device);
        CheckAll();
        Win(other);
        CheckAll();
        Note($"{device.Name}'s read is answered");
        device.ReleaseLateRead();
    }

    // The other phones of the device's account that can write now, as they are at this moment.
    List<HistoryDevice> WritersBeside(HistoryDevice device) => devices.Where(d => d != device && d.Running && accountOf[d.Name] == accountOf[device.Name]
        && d.Mode == Net.Up && d.SignedIn && d.LoginType == DatabaseController.SignedInLoginType && !d.Paused).ToList();

    // This phone's read is taken as it asks, and answered only after two or three writes of the other phones landed
    // (wins, purchases, claims); then its write goes over all of them. Sometimes a phone written over writes again at
    // once, before any read shows it what it wrote.
    void LateOverSeveral(HistoryDevice device)
    {
        int writes = random.Next(2, 4);
        Note($"{device.Name} wins; its read is answered after {writes} writes of the other phones");
        device.AnswerNextReadLate();
        Win(device);
        CheckAll();
        var under = new List<HistoryDevice>();
        int landed = 0;
        for (int i = 0; i < writes; i++)
        {
            var others = WritersBeside(device);
            if (others.Count == 0) break;
            var other = others[random.Next(others.Count)];
            int kind = random.Next(3);
            if (kind == 0) Win(other);
            else if (kind == 1) Buy(other);
            else Claim(other);
            CheckAll();
            landed++;
            if (!under.Contains(other)) under.Add(other);
        }

        bool late = device.Running && device.Lagging;
        Note($"{device.Name}'s read is answered{(late ? $", after {landed} writes of {under.Count} phone(s)" : "; nothing waits on it")}");
        device.ReleaseLateRead();
        if (!late || landed == 0) return;
        Count(landed > 1 ? "read answered late over several writes" : "read answered late over one write");
        CheckAll();
        var again = under.Where(d => WritersBeside(device).Contains(d)).ToList();
        if (again.Count == 0 || random.Next(2) == 0) return;
        var phone = again[random.Next(again.Count)];
        Count("phone written over writing again");
        Note($"{phone.Name}, written over, writes again");
        if (random.Next(2) == 0) Claim(phone);
        else Win(phone);
    }

    // The truck one level up through its upgrade button, paid in rubies from the phone's own.
    void UpgradeTruck(HistoryDevice device)
    {
        var live = device.Data.gameData!;
        int level = live.IceCreamLevel;
        if (level >= TambleChef.Game.Menus.IceCreamController.MaxLevel) { Note($"{device.Name}'s truck is at its top level"); return; }
        int cost = TambleChef.Game.Menus.IceCreamController.ICESCREAM_UPGRADECOST_MILESTONE[level];
        if (Math.Min(budgets[device.Name].Ruby, live.ruby) < cost) { Note($"{device.Name} cannot pay the truck's upgrade"); return; }
        var change = New(device, "truck", ruby: -cost) with { Upgraded = (Truck, level + 1) };
        changes[change.Id] = change;
        int others = OtherPhones(device, c => c.Upgraded == change.Upgraded);
        Count(others >= 1 ? "truck level bought on another phone too" : "truck level");
        device.UpgradeTruck(d => Mark(d, change));
        Own(device, change);
        After(device, $"upgrades the truck to level {level + 1} for {cost} rubies{(others > 0 ? $" (bought on {others} other phone(s) too)" : "")} [#{change.Id}]", change);
    }

    // The piggy bank broken through its store product: its rubies paid, the next size.
    void BreakPiggyBank(HistoryDevice device)
    {
        var live = device.Data.gameData!;
        if (live.pbRuby <= 0 || live.pbLevel >= 8) { Note($"{device.Name}'s piggy bank is empty"); return; }
        var change = New(device, "break");
        string product = PurchaseFlow.PiggyBankPrefix + live.pbLevel.ToString(CultureInfo.InvariantCulture);
        var (grant, _, transaction) = device.Buy(d => Mark(d, change), product);
        change = change with
        {
            Ruby = grant?.rubies ?? 0, PbRuby = -(grant?.rubies ?? 0), PbLevel = grant is { piggyBankSize: > 0 } g ? g.piggyBankSize + 1 : 0,
            Transaction = grant is null ? null : transaction,
        };
        changes[change.Id] = change;
        Count("piggy bank broken");
        Own(device, change);
        After(device, $"breaks the piggy bank: {change.Ruby} rubies, size {change.PbLevel} next [#{change.Id}]", change);
    }

    // A key box of the map through the reward pop-up, as the game pays it: the box's grant, its note and its marker in
    // the save the opening writes; sometimes the phone's copy meets the others' while it is open, and sometimes the
    // video pays the second share (a grant of twice the box, with its own marker), so phones take the box in grants of
    // different sizes. The claim pays nothing more.
    void OpenKeyBox(HistoryDevice device)
    {
        string once = OnceReward.KeyBox(1, KeyBoxGates[random.Next(KeyBoxGates.Length)]);
        if (device.Data.gameData!.OnceRewardNoted(once) is not null) { Note($"{device.Name} has opened that box already"); return; }
        int others = OtherPhones(device, c => c.Once == once);
        if (others >= 1) ClaimsOnTwoPhones++;
        if (others >= 2) ClaimsOnThreePhones++;
        Count(others >= 1 ? "key box opened on another phone too" : "key box");
        var opened = New(device, "once") with { Once = once, Ruby = KeyBoxRubies };
        changes[opened.Id] = opened;
        device.OpenReward(KeyBoxRubies, once, d => Mark(d, opened));
        string taken = others > 0 ? $" (taken on {others} other phone(s) too)" : "";
        if (random.Next(8) == 0)
        {
            // Killed with the pop-up up: what the opening wrote stays, and the claim never comes.
            int frames = random.Next(0, 14);
            Note($"{device.Name} opens {once}: {opened.Ruby} rubies{taken} [#{opened.Id}], killed {frames} frames later");
            Count("kill while a reward pop-up was open");
            device.Step(frames);
            device.Kill();
            return;
        }

        Note($"{device.Name} opens {once}: {opened.Ruby} rubies{taken} [#{opened.Id}]");

        if (random.Next(2) == 0)
        {
            // Another save while the pop-up is up, with the cloud copy's answer: what other phones took comes in.
            Count("copies met while a reward pop-up was open");
            Note($"{device.Name}'s copy meets the cloud's while the pop-up is open");
            device.Change(d => d.SaveData(true));
            device.Settle();
            CheckAll();
        }

        bool doubled = random.Next(3) == 0;
        if (doubled) Count("grant doubled by the video");
        var change = doubled ? New(device, "once") with { Once = once, Ruby = 2 * KeyBoxRubies } : null;
        if (change is not null) changes[change.Id] = change;
        if (!device.ClaimReward(doubled, d => { if (change is not null) Mark(d, change); }))
        {
            if (change is not null) changes.Remove(change.Id);
            Note($"{device.Name}'s pop-up is gone");
            return;
        }

        After(device, doubled ? $"watches the video of {once}: {change!.Ruby} rubies in all [#{change.Id}]" : $"claims {once}");
    }

    void Buy(HistoryDevice device)
    {
        var change = New(device, "buy");
        var (grant, at, transaction) = device.Buy(d => Mark(d, change));
        change = change with
        {
            Transaction = grant is null ? null : transaction,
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
        foreach (var account in starts.Keys)
        {
            var value = cloud.ValueOf(account);
            if (value is null) continue;
            string copy = account == HistoryDevice.Account ? "cloud" : "cloud-" + account;
            if (!cloudSeen.TryGetValue(copy, out var seen) || seen.Text != value)
                cloudSeen[copy] = seen = (value, DatabaseClient.Read(value, out _)?.GameData ?? throw Off($"{copy} holds an unreadable record"));
            Check(copy, seen.Save);
        }
    }

    /// <summary>The copy holds exactly the changes its markers name, each once, and every change it held before.</summary>
    void Check(string name, GameData? save)
    {
        if (save is null) return;
        var ids = save.completedTutorials.Where(t => t >= MarkerBase).Select(t => t - MarkerBase).ToHashSet();
        var account = AccountOf(name);
        var unknown = ids.Where(id => !changes.ContainsKey(id) || AccountOfChange(changes[id]) != account).ToArray();
        if (unknown.Length > 0)
        {
            Minted += unknown.Length;
            throw Off($"{name} holds changes never made on its account: {string.Join(", ", unknown)}");
        }
        if (held.TryGetValue(name, out var before) && !before.IsSubsetOf(ids))
        {
            // A database without version tags lets one phone's write go over another's: the cloud copy may lose a
            // change for a while, never a phone, which brings it back at its next save.
            if (!(cloud.Untagged && !accountOf.ContainsKey(name))) throw Off($"{name} lost {string.Join(", ", before.Except(ids).Select(i => "#" + i))}");
            Note($"     {name} was written over: without {string.Join(", ", before.Except(ids).Select(i => "#" + i))}");
            Count("cloud copy written over");
        }
        if (!held.TryGetValue(name, out var was) || !was.SetEquals(ids))
            Note($"     {name} now holds {ids.Count} changes, {(was is null ? "" : "new " + string.Join(" ", ids.Except(was).Order().Select(i => "#" + i)))}; coins {save.gold}, rubies {save.ruby}, end {save.unlimitedEnergyTimeStamp + save.unlimitedEnergyTime:F1}");
        held[name] = ids;
        saved[account].UnionWith(ids);
        var start = starts[account];

        // A reward taken once per account counts once, however many phones took it: the largest grant of it. So does
        // an upgrade level bought on several phones: the largest payment of it (in coins, a ruby at 20; of two worth as
        // much, the one with more coins).
        var all = ids.Select(id => changes[id]).ToList();
        var onceTaken = all.Where(c => c.Once is not null).GroupBy(c => c.Once!).ToList();
        var paidFor = all.Where(c => c.Upgraded.Item != 0).GroupBy(c => c.Upgraded)
            .Select(g => g.OrderByDescending(c => -(long)c.Gold - (long)c.Ruby * UpgradePayment.CoinsPerRuby).ThenByDescending(c => -c.Gold).First());
        var mine = all.Where(c => c.Once is null && c.Upgraded.Item == 0)
            .Concat(onceTaken.Select(g => g.OrderByDescending(c => c.Ruby + c.Amounts.Sum()).First())).Concat(paidFor).ToList();
        long gold = start.gold + mine.Sum(c => (long)c.Gold);
        long ruby = start.ruby + mine.Sum(c => (long)c.Ruby);
        long xp = start.xp + mine.Sum(c => (long)c.Xp);
        Compare(name, "coins", gold, save.gold);
        Compare(name, "rubies", ruby, save.ruby);
        Compare(name, "experience", xp, save.xp);
        // The bank: never more than its size. Its size grows by one with each break, also when two phones broke it apart.
        // Until a break, it holds what the wins put in it, up to its size (what each win's fill took is its change).
        int size = Math.Max(Math.Max(1, start.pbLevel), all.Select(c => c.PbLevel).DefaultIfEmpty(0).Max());
        Same(name, "the piggy bank's size", size, Math.Max(1, save.pbLevel));
        if (save.pbRuby < 0 || save.pbRuby > DataController.PiggyBankCapacity(save.pbLevel))
            throw Off($"{name}: the piggy bank holds {save.pbRuby} rubies, its size {DataController.PiggyBankCapacity(save.pbLevel)}");
        if (!all.Any(c => c.PbLevel > 0))
            Compare(name, "piggy-bank rubies", Math.Min(DataController.PiggyBankCapacity(start.pbLevel), start.pbRuby + mine.Sum(c => (long)c.PbRuby)), save.pbRuby);
        foreach (var booster in Boosters)
        {
            long count = start.GetItemQuantity(booster);
            foreach (var c in mine)
                for (int i = 0; i < c.Items.Length; i++)
                    if (c.Items[i] == booster) count += c.Amounts[i];
            Compare(name, "booster " + booster, count, save.GetItemQuantity(booster));
        }

        // Stars and upgrade levels: the highest any change held here reached.
        var stars = new int[8];
        var upgraded = new Dictionary<int, int>();
        foreach (var c in all)
        {
            if (c.Won.Level > 0) stars[c.Won.Level] = Math.Max(stars[c.Won.Level], c.Won.Stars);
            if (c.Upgraded.Item != 0) upgraded[c.Upgraded.Item] = Math.Max(upgraded.GetValueOrDefault(c.Upgraded.Item), c.Upgraded.Level);
        }

        var shown = new int[8];
        foreach (var state in save.levelStates)
            if (state.chapterId == 1 && state.id is >= 1 and < 8) shown[state.id] = Math.Max(shown[state.id], state.level);
        for (int level = 1; level < 8; level++)
            Same(name, $"stars of level 1-{level}", Math.Max(stars[level], start.GetLevelState(1, level)), shown[level]);

        foreach (var state in start.machineStates)
            Same(name, $"level of appliance {state.id}", Math.Max(upgraded.GetValueOrDefault(state.id), state.level), save.GetMachineState(state.id));
        foreach (var state in start.ingredientStates)
            Same(name, $"level of ingredient {state.id}", Math.Max(upgraded.GetValueOrDefault(state.id), state.level), save.GetIngredientState(state.id));
        Same(name, "the ice-cream truck's level", Math.Max(upgraded.GetValueOrDefault(Truck), start.IceCreamLevel), save.IceCreamLevel);

        // Each upgrade level held is noted with the payment that stayed, so a later merge gives back the right one.
        foreach (var paid in paidFor)
        {
            string id = paid.Upgraded.Item == Truck ? UpgradePayment.IceCream(paid.Upgraded.Level)
                : start.machineStates.Any(m => m.id == paid.Upgraded.Item) ? UpgradePayment.Machine(paid.Upgraded.Item, paid.Upgraded.Level)
                : UpgradePayment.Ingredient(paid.Upgraded.Item, paid.Upgraded.Level);
            var note = save.upgradePayments?.FirstOrDefault(p => p?.id == id);
            Same(name, $"coins noted for {id}", -paid.Gold, note?.gold ?? 0);
            Same(name, $"rubies noted for {id}", -paid.Ruby, note?.ruby ?? 0);
        }

        // Each reward taken once is noted with the grant that stayed (the larger), so a later merge or a pop-up open
        // meanwhile pays only beyond it.
        foreach (var group in onceTaken)
        {
            var kept = group.OrderByDescending(c => c.Ruby + c.Amounts.Sum()).First();
            var note = save.OnceRewardNoted(group.Key);
            Same(name, $"rubies noted for {group.Key}", kept.Ruby, note?.ruby ?? 0);
            for (int i = 0; i < kept.Items.Length; i++)
                Same(name, $"boosters {kept.Items[i]} noted for {group.Key}", kept.Amounts[i], note?.ItemAmount(kept.Items[i]) ?? 0);
        }

        // Every store transaction a copy holds stays named in it, so a report of it again grants nothing (the save
        // names the latest 64).
        var bought = all.Where(c => c.Transaction is not null).ToList();
        if (changes.Values.Count(c => c.Transaction is not null && AccountOfChange(c) == account) <= 60)
            foreach (var c in bought)
                if (!save.HoldsTransaction(c.Transaction!)) throw Off($"{name} holds purchase #{c.Id} but does not name its transaction {c.Transaction}");

        // The flags of the rewards taken once, and the achievement's tiers and progress.
        var keys = onceTaken.Select(g => g.Key).ToHashSet();
        Same(name, "the sign-in reward's flag", keys.Contains(OnceReward.Login) ? 1 : 0, save.hasClaimLoginReward);
        Same(name, "the completion reward's flag", keys.Contains(OnceReward.Restaurant(1)) ? 1 : 0, save.HasRestaurantRewarded(1) ? 1 : 0);
        foreach (var booster in Boosters)
            Same(name, $"the free sample's flag of {booster}", keys.Contains(OnceReward.FreeSample(booster)) ? 1 : 0,
                save.itemStates.FirstOrDefault(i => i.id == booster)?.hasClaimFree == true ? 1 : 0);
        foreach (var gate in KeyBoxGates)
            Same(name, $"the key box at 1-{gate} opened", keys.Contains(OnceReward.KeyBox(1, gate)) ? 1 : 0, save.OnceRewardNoted(OnceReward.KeyBox(1, gate)) is null ? 0 : 1);
        int tiers = Enumerable.Range(1, 3).Where(t => keys.Contains(OnceReward.Achievement(Achievement, t))).DefaultIfEmpty(0).Max();
        var achievement = save.achivementDatas.ListAchivementData.FirstOrDefault(a => a.id == Achievement);
        Same(name, "tiers taken of " + Achievement, tiers, achievement?.idDone ?? 0);
        Same(name, "progress of " + Achievement, 10 * tiers, achievement?.CurrentValue ?? 0);
        CheckUnlimitedEnergy(name, save, start, all.Where(c => c.Once is null).ToList(), onceTaken);
    }

    // Unlimited energy: each grant runs after the periods granted before it, from its own moment at the earliest, to
    // the second. A reward taken once per account on several phones is held once: one of its grants (the merge keeps the one lying
    // earlier), so the end must fit one choice of them.
    void CheckUnlimitedEnergy(string name, GameData save, GameData start, List<Change> plain, List<IGrouping<string, Change>> onceTaken)
    {
        var choices = new List<List<Change>> { plain.Concat(onceTaken.Where(g => !g.Any(c => c.UnlimitedSeconds > 0)).Select(g => g.First())).ToList() };
        foreach (var group in onceTaken.Where(g => g.Any(c => c.UnlimitedSeconds > 0)))
            choices = choices.SelectMany(kept => group.Where(c => c.UnlimitedSeconds > 0).Select(c => kept.Append(c).ToList())).ToList();
        var faults = new List<string>();
        foreach (var mine in choices)
        {
            var dropped = onceTaken.SelectMany(g => g).Where(c => c.UnlimitedSeconds > 0 && !mine.Contains(c)).ToList();
            if (EnergyFits(save, start, mine, dropped, out var fault)) return;
            faults.Add(fault!);
        }

        throw Off($"{name}: {string.Join("; or ", faults)}");
    }

    bool EnergyFits(GameData save, GameData start, List<Change> mine, List<Change> dropped, out string? fault)
    {
        fault = null;
        // A grant that came while a reward's period ran was put after it; where the reward is held from
        // another phone instead, the grant stays where it was put, up to that period later than its own moment.
        double slack = dropped.Where(d => mine.Any(g => g.Once is null && g.UnlimitedSeconds > 0
            && g.UnlimitedAt >= d.UnlimitedAt && g.UnlimitedAt < d.UnlimitedAt + d.UnlimitedSeconds)).Sum(d => (double)d.UnlimitedSeconds);
        // Where phones were granted periods at the same time and one of them ran out and started afresh
        // before the copies met, the period that ran out is gone from its copy and was lived through on its own phone:
        // there the end lies between the last grant's own end and every grant run end to end.
        var granted = mine.Where(c => c.UnlimitedSeconds > 0).OrderBy(c => c.UnlimitedAt).ThenBy(c => c.Id).ToList();
        if (granted.Count == 0) return true;
        double end = start.unlimitedEnergyTimeStamp + Math.Max(0, start.unlimitedEnergyTime);
        foreach (var c in granted) end = Math.Max(end, c.UnlimitedAt) + c.UnlimitedSeconds;
        double actual = save.unlimitedEnergyTimeStamp + Math.Max(0, save.unlimitedEnergyTime);
        // A period over before the copy was saved is no energy at all, wherever it ended: a reward's period lived
        // through on one phone and held once from another may leave it ending elsewhere in the past.
        double savedAt = DataController.ConvertToUnixTime(new DateTime(save.SaveTimeUtc, DateTimeKind.Utc));
        if (actual <= savedAt && end <= savedAt && mine.Any(c => c.Once is not null))
        {
            EnergyExact++;
            return true;
        }

        bool together = granted.Any(a => granted.Any(b => a.Device != b.Device && a.UnlimitedAt <= b.UnlimitedAt && b.UnlimitedAt < a.UnlimitedAt + a.UnlimitedSeconds));
        if (slack > 0 && actual >= end - 1 && actual <= end + slack + 1)
        {
            EnergyBounded++;
            return true;
        }

        if (!together || Math.Abs(actual - end) < 1)
        {
            if (Math.Abs(actual - end) >= 1)
            {
                fault = $"unlimited energy ends at {actual:F1}, expected {end:F1} ({actual - end:+0.0;-0.0} s)";
                return false;
            }

            EnergyExact++;
            return true;
        }

        double least = granted.Max(c => c.UnlimitedAt + c.UnlimitedSeconds);
        if (actual < least - 1 || actual > end + slack + 1)
        {
            fault = $"unlimited energy ends at {actual:F1}, outside {least:F1}..{end:F1}";
            return false;
        }

        EnergyBounded++;
        return true;
    }

    public int EnergyExact { get; private set; }

    public int EnergyBounded { get; private set; }

    public long Lost { get; private set; }

    public long Doubled { get; private set; }

    // A value that only grows, or a flag: neither lost nor made up.
    void Same(string name, string what, long expected, long actual)
    {
        if (expected == actual) return;
        throw Off($"{name}: {what} {actual}, expected {expected}");
    }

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
