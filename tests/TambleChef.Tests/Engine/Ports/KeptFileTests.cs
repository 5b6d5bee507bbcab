/*
 * Writes a good or damaged file, builds the port over it as a fresh start would, and checks three
 * things: what the port took in, the copy kept as ".bad", and the lines logged. The good texts are
 * static strings serialized from the ports' own record types, and KeptFileDamage turns them into
 * named damaged forms and cuts. Token tests use a real folder because they check file modes, while
 * the other tests use FakeFiles. The store tests share GoodPending as the list of what was really
 * bought, and AssertOnlyWholePurchases holds a damaged store against it.
 */
using System.Text;
using Microsoft.Extensions.Time.Testing;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Threading;

namespace TambleChef.Tests.Engine.Ports;

/// <summary>
/// The files the ports keep beside the save (who is signed in, the account's tokens, the store's pending purchases),
/// damaged every way the saves are and more: each is logged, kept aside as "name.bad", and nothing of it is taken in
/// that the ports could not have written; of the store's file every purchase still whole in it stays pending.
/// </summary>
public sealed class KeptFileTests
{
    /// <summary>
    /// Gem and Coin make up the catalog given to each ScriptedStore here, so both product ids used
    /// in GoodPending are known to it.
    /// </summary>
    static readonly StoreProduct Gem = new("gem", "Gem", "A gem", "$0.99", 0.99m, "USD");
    static readonly StoreProduct Coin = new("coin", "Coin", "A coin", "$0.49", 0.49m, "USD");

    /// <summary>
    /// The log checks of the token test search for "eyJ" and "refreshtoken", which are pieces of
    /// these two constants. Change a token and those searches must change with it, or they would
    /// pass without checking anything.
    /// </summary>
    const string IdToken = "eyJhbGciOiJub25lIn0.eyJzdWIiOiJ1aWQtNDIifQ.c2lnbmVk";
    const string RefreshToken = "AMf-vBy6d2WqRrefreshtoken9000";

    /// <summary>
    /// The expiry is 11:00, one hour after the 10:00 at which the test's clock stands, so the
    /// undamaged session is still current when it is read.
    /// </summary>
    static readonly string GoodTokens = JsonRecords.ToJson(new HttpIdentityAuth.Session
    {
        localId = "uid42abc", idToken = IdToken, refreshToken = RefreshToken,
        expiresAtUtcTicks = new DateTimeOffset(2026, 3, 14, 11, 0, 0, TimeSpan.Zero).UtcTicks,
    });

    static readonly string GoodAuthSession = JsonRecords.ToJson(new LocalAuth.Session { userId = "local0123456789abcdef0123456" });
    static readonly string GoodSocialSession = JsonRecords.ToJson(new LocalSocialLogin.Session { loggedIn = true });

    /// <summary>
    /// The receipt is made from the same two ids as the record, which is what lets ValidateReceipt
    /// accept it later.
    /// </summary>
    static ScriptedStore.Transaction Bought(string product, string transaction) =>
        new() { ProductId = product, TransactionId = transaction, Receipt = ScriptedStore.MakeReceipt(product, transaction) };

    /// <summary>
    /// Two of the three are the same product, so a purchase can be told apart only by its
    /// transaction id. The order matters too: the tests expect the surviving ids in this sequence.
    /// </summary>
    static readonly ScriptedStore.Transaction[] GoodPending =
        [Bought("gem", "T1.a1b2c3d4"), Bought("coin", "T2.a1b2c3d4"), Bought("gem", "T3.a1b2c3d4")];

    /// <summary>
    /// Also called with just the first purchases of the list, to measure how long the file is after
    /// each of them.
    /// </summary>
    static string PendingText(IEnumerable<ScriptedStore.Transaction> pending) =>
        JsonRecords.ToJson(new ScriptedStore.PendingFile { Pending = pending.ToList() });

    /// <summary>
    /// Must stay below GoodPending: static initializers run in textual order, and above it
    /// PendingText would be given null.
    /// </summary>
    static readonly string GoodStore = PendingText(GoodPending);

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [Fact]
    public async Task A_damaged_token_file_is_kept_aside_owner_only_logged_without_a_token_and_holds_the_sign_in_only_when_ids_and_tokens_read()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, HttpIdentityAuth.TokenFileName);
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 14, 10, 0, 0, TimeSpan.Zero));

        (HttpIdentityAuth Auth, List<string> Log) Start(byte[] bytes)
        {
            File.WriteAllBytes(path, bytes);
            // The mode is opened to group and others on purpose, so the later mode checks pass
            // only if the port itself narrowed the file.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            var log = new List<string>();
            // Each start gets its own queue, which is not drained here, so what the test reads
            // must be there without waiting for a frame.
            return (new HttpIdentityAuth(new MainThreadQueue(), clock, new Uri("http://127.0.0.1:9/"), folder.Path, diagnostics: log.Add), log);
        }

        // The undamaged file comes first: it must sign in silently and leave no ".bad", which
        // shows that later refusals come from the damage and not from the setup.
        var (good, quiet) = Start(Encoding.UTF8.GetBytes(GoodTokens));
        using (good)
        {
            Assert.Equal("uid42abc", good.CurrentUserId);
            Assert.Empty(quiet);
            Assert.False(File.Exists(path + ".bad"));
        }

        // The cases share one folder, so each ".bad" has to replace the one left by the case
        // before. The cuts are named by their position so that a failure message tells which one
        // broke.
        foreach (var (name, bytes) in KeptFileDamage.Of(GoodTokens, 100_000)
            .Concat(KeptFileDamage.Cuts(GoodTokens).Select(c => ($"cut at {c.At}", c.Bytes))))
        {
            // An expiry that does not read as a time is past: the ids and tokens hold, and the token is renewed when asked for.
            bool holds = name.StartsWith("$.expiresAtUtcTicks ", StringComparison.Ordinal) && name != "$.expiresAtUtcTicks negative";
            var (auth, log) = Start(bytes);
            using (auth)
            {
                Assert.True(auth.CurrentUserId == (holds ? "uid42abc" : null), name);
                // Without a sign-in there must be no leftover expiry, and asking for a token must
                // give null instead of an exception.
                if (!holds)
                {
                    Assert.True(auth.IdTokenExpiry is null, name);
                    Assert.True(await auth.GetIdTokenAsync(null, CancellationToken.None) is null, name);
                }
            }

            if (holds)
            {
                Assert.Contains(log, l => l.Contains("$.expiresAtUtcTicks", StringComparison.Ordinal) && l.EndsWith("the sign-in holds", StringComparison.Ordinal));
                // Read before the next Start, which opens the mode up again.
                Assert.Equal(HttpIdentityAuth.TokenFileMode, File.GetUnixFileMode(path));
                // The bytes are read before Start writes them back, so this is a second start on
                // exactly what the port left in place of the damaged file. A silent log shows the
                // file was repaired, not merely tolerated.
                var (again, quietAgain) = Start(File.ReadAllBytes(path));
                using (again)
                    Assert.Equal("uid42abc", again.CurrentUserId);
                Assert.Empty(quietAgain);
            }
            else
                Assert.False(File.Exists(path), name);
            Assert.True(File.ReadAllBytes(path + ".bad").SequenceEqual(bytes), $"{name}: the damaged file is not what was kept aside");
            // A renamed file keeps its mode, so the copy would still be readable by others if the
            // port did not narrow it as well.
            Assert.Equal(HttpIdentityAuth.TokenFileMode, File.GetUnixFileMode(path + ".bad"));
            Assert.Contains(log, l => l.StartsWith("account_tokens.json is damaged", StringComparison.Ordinal));
            // Every damaged form is checked, since a parser's message could quote the text around
            // the fault and so carry a piece of a token into the log.
            foreach (var line in log)
            {
                Assert.DoesNotContain("eyJ", line, StringComparison.Ordinal);
                Assert.DoesNotContain("refreshtoken", line, StringComparison.Ordinal);
                Assert.DoesNotContain("xxxx", line, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void A_damaged_sign_in_of_the_local_stand_ins_means_nobody_signed_in_and_is_kept_aside_and_logged()
    {
        // Each function builds its port anew over the given files and tells whether someone is
        // signed in, so calling it again stands for another start and one loop serves both ports.
        var cases = new (string File, string Good, Func<IDataFiles, List<string>, bool> SignedIn)[]
        {
            (LocalAuth.SessionFileName, GoodAuthSession, (f, log) => new LocalAuth(new MainThreadQueue(), f, log.Add).CurrentUserId is not null),
            (LocalSocialLogin.SessionFileName, GoodSocialSession, (f, log) => new LocalSocialLogin(new MainThreadQueue(), "device-9", f, log.Add).IsLoggedIn),
        };
        foreach (var (file, goodText, signedIn) in cases)
        {
            var files = new FakeFiles();
            var log = new List<string>();
            files.WriteAllText(file, goodText);
            // The good text must sign in without a log line, or the refusals below would prove
            // nothing.
            Assert.True(signedIn(files, log), file);
            Assert.Empty(log);

            foreach (var (name, bytes) in KeptFileDamage.Of(goodText, KeptFile.MaxBytes + 1)
                .Concat(KeptFileDamage.Cuts(goodText).Select(c => ($"cut at {c.At}", c.Bytes))))
            {
                // New files for each case, so a ".bad" left by an earlier one cannot satisfy the
                // check. The log list is reused and therefore cleared.
                files = new FakeFiles();
                log.Clear();
                files.WriteAllBytes(file, bytes);
                Assert.False(signedIn(files, log), $"{file} {name}");
                Assert.True(files.ReadAllBytes(file + ".bad").SequenceEqual(bytes), $"{file} {name}: not kept aside");
                Assert.Contains(log, l => l.StartsWith(file + " is damaged", StringComparison.Ordinal));
                // What read may take the file's place (a flag that does not read is off): the next start reads it, signed out, without a fault.
                log.Clear();
                // When no file was left in place, the && stops before a port is built and the log
                // stays empty. Otherwise the port starts on the replacement, which must read
                // cleanly and still mean signed out.
                Assert.False(files.Exists(file) && signedIn(files, log), $"{file} {name}: signed in at the next start");
                Assert.Empty(log);
            }
        }
    }

    /// <summary>
    /// Builds a store over the files, which is one start. Pass a queue only when the test needs to
    /// drain it; the pending purchases can be read from Unconfirmed without that.
    /// </summary>
    static (ScriptedStore Store, List<string> Log) Store(FakeFiles files, MainThreadQueue? queue = null)
    {
        var log = new List<string>();
        return (new ScriptedStore(queue ?? new MainThreadQueue(), [Gem, Coin], files, diagnostics: log.Add), log);
    }

    // What a damaged store file may keep: purchases it held, each once, with receipts that check out.
    static void AssertOnlyWholePurchases(ScriptedStore store, string name)
    {
        // This sets an upper bound only: an empty list passes. Tests that expect certain purchases
        // to survive compare the ids themselves.
        var kept = store.Unconfirmed;
        Assert.True(kept.Select(p => p.TransactionId).Distinct().Count() == kept.Count, $"{name}: a purchase is pending twice");
        foreach (var p in kept)
        {
            // Both ids must match the same purchase, so a transaction that came back under the
            // other product fails.
            Assert.True(GoodPending.Any(t => t.TransactionId == p.TransactionId && t.ProductId == p.Product.Id), $"{name}: {p.TransactionId} was never bought");
            Assert.True(store.ValidateReceipt(p), $"{name}: the receipt of {p.TransactionId} does not check out");
        }
    }

    [Fact]
    public void A_damaged_store_file_is_kept_aside_and_every_purchase_still_whole_in_it_stays_pending_once()
    {
        // Cuts are left to the test below, which can work out exactly how many purchases each one
        // must keep.
        foreach (var (name, bytes) in KeptFileDamage.Of(GoodStore, ScriptedStore.MaxFileBytes + 1))
        {
            var files = new FakeFiles();
            files.WriteAllBytes(ScriptedStore.DefaultFileName, bytes);
            var (store, log) = Store(files);
            AssertOnlyWholePurchases(store, name);
            Assert.True(files.ReadAllBytes(ScriptedStore.DefaultFileName + ".bad").SequenceEqual(bytes), $"{name}: not kept aside");
            Assert.Contains(log, l => l.StartsWith("store_transactions.json is damaged", StringComparison.Ordinal));

            // What was kept is written whole again: the next start reads it without a fault.
            var (next, nextLog) = Store(files);
            Assert.Empty(nextLog);
            // Compares the order as well as the ids, so the rewrite may neither drop nor rearrange
            // a purchase.
            Assert.Equal(store.Unconfirmed.Select(p => p.TransactionId), next.Unconfirmed.Select(p => p.TransactionId));
        }

        // Damage around the purchases leaves them all, a damaged receipt is made again, an entry without its ids goes.
        foreach (var name in new[] { "$.Pending[1].Receipt null", "$.Pending[1].Receipt a number", "$.Pending[1].Receipt empty", "far too large", "trailing garbage" })
        {
            var files = new FakeFiles();
            // Single throws when a name matches no damage or more than one, so a renamed case
            // fails here instead of being skipped.
            files.WriteAllBytes(ScriptedStore.DefaultFileName, KeptFileDamage.Of(GoodStore, ScriptedStore.MaxFileBytes + 1).Single(d => d.Name == name).Bytes);
            var kept = Store(files).Store.Unconfirmed.Select(p => p.TransactionId);
            // Index 1 is the middle purchase, T2. Dropping it for its receipt alone would leave T1
            // and T3 and fail here.
            Assert.True(GoodPending.Select(t => t.TransactionId).SequenceEqual(kept), name);
        }

        var missingId = new FakeFiles();
        // The bad entry sits between two whole ones, so reading must go on past it and not stop
        // there.
        missingId.WriteAllText(ScriptedStore.DefaultFileName, PendingText([GoodPending[0], new() { ProductId = null!, TransactionId = "T9.a1b2c3d4" }, GoodPending[2]]));
        var queue = new MainThreadQueue();
        var (withGap, _) = Store(missingId, queue);
        var reported = new List<StorePurchase>();
        // Subscribed before Initialize, and the queue is drained before the check, so that
        // purchases reported through the queue have reached the handler.
        withGap.PurchaseCompleted += reported.Add;
        withGap.Initialize();
        queue.Drain();
        Assert.Equal(["T1.a1b2c3d4", "T3.a1b2c3d4"], reported.Select(p => p.TransactionId));
    }

    [Fact]
    public void A_store_file_cut_short_anywhere_keeps_every_purchase_written_whole_before_the_cut()
    {
        // Where each purchase's record ends in the file.
        var ends = Enumerable.Range(1, GoodPending.Length).Select(n => PendingText(GoodPending.Take(n)).Length - 2).ToArray();
        // A record's end is the length of a file holding just the purchases up to it, less the 2
        // closing characters. Lengths count characters while cuts count bytes, which agree as long
        // as the text is ASCII.
        foreach (var (at, bytes) in KeptFileDamage.Cuts(GoodStore))
        {
            var files = new FakeFiles();
            files.WriteAllBytes(ScriptedStore.DefaultFileName, bytes);
            var (store, log) = Store(files);
            AssertOnlyWholePurchases(store, $"cut at {at}");
            // A cut exactly at the second end gives a count of 2 and expects T1 and T2. One byte
            // earlier the count is 1, because the second record lacks its last character, and only
            // T1 is expected.
            Assert.Equal(GoodPending.Take(ends.Count(e => e <= at)).Select(t => t.TransactionId), store.Unconfirmed.Select(p => p.TransactionId));
            Assert.True(files.Exists(ScriptedStore.DefaultFileName + ".bad"), $"cut at {at}: not kept aside");
            Assert.Contains(log, l => l.StartsWith("store_transactions.json is damaged", StringComparison.Ordinal));
        }
    }
}
