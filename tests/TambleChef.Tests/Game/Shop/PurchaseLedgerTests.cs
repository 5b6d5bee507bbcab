/*
 * Checks the ledger alone over an in-memory file store. A new PurchaseLedger on the same files
 * stands for the next run, so what one instance knows reaches another only through the file. A
 * grant goes through Begin, BeforeSaveWrite and AfterSaveWrite, and stopping short of the last
 * call leaves it half done.
 */
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>The ledger of granted transactions beside the save.</summary>
public class PurchaseLedgerTests
{
    [Theory]
    [InlineData("the save as written", true)]  // died after the save, before the ledger caught up
    [InlineData("the save before", false)]     // died before the save was written
    [InlineData(null, false)]                  // no save, or one that could not be read
    public void A_half_done_grant_is_settled_against_the_save_found_at_load(string? saveOnDisk, bool granted)
    {
        using var world = new TestWorld();
        using var scope = world.World.Enter();
        var files = new FakeFiles();
        var ledger = new PurchaseLedger(files);
        ledger.Begin("T1", "tamblechef.ruby.1", 0f, 0.99f);
        // Ties the entry to the text about to be saved. AfterSaveWrite is left out, so the next
        // run must compare texts to learn whether the save got through.
        ledger.BeforeSaveWrite("the save as written");

        var next = new PurchaseLedger(files); // the next run
        next.SettleAfterLoad(saveOnDisk);
        Assert.Equal(granted, next.IsGranted("T1"));
        // A further instance reads the file again, which shows that the settlement was written and
        // that a refused entry was dropped, not just marked.
        Assert.Equal(granted ? 1 : 0, new PurchaseLedger(files).Entries.Count);
    }

    [Fact]
    public void An_unreadable_ledger_is_kept_aside_at_the_next_write()
    {
        using var world = new TestWorld();
        using var scope = world.World.Enter();
        var files = new FakeFiles();
        files.WriteAllText(PurchaseLedger.FileName, "garbage");
        var ledger = new PurchaseLedger(files);
        Assert.Empty(ledger.Entries);
        ledger.Begin("T2", "tamblechef.ruby.2", 0f, 2.99f);
        ledger.BeforeSaveWrite("save");
        ledger.AfterSaveWrite();
        Assert.Equal("garbage", files.ReadAllText(PurchaseLedger.FileName + ".bad"));
        Assert.True(new PurchaseLedger(files).IsGranted("T2"));
    }
    /// <summary>
    /// Each case replaces one value with JSON of the wrong type, leaving the container and the
    /// other values readable.
    /// </summary>
    [Theory]
    [InlineData("savedAt", "\"soon\"")]
    [InlineData("spendAfter", "[]")]
    [InlineData("grant", "7")]
    public void A_ledger_entry_with_a_value_that_does_not_read_still_holds_its_transaction_and_the_ledger_is_written_again(string key, string written)
    {
        using var world = new TestWorld();
        using var scope = world.World.Enter();
        var files = new FakeFiles();
        var ledger = new PurchaseLedger(files);
        ledger.Begin("T1", "tamblechef.ruby.1", 0f, 0.99f);
        ledger.BeforeSaveWrite("save");
        ledger.AfterSaveWrite();

        var path = files.FullPath(PurchaseLedger.FileName);
        var node = System.Text.Json.Nodes.JsonNode.Parse(NrbfStringContainer.Unwrap(files.ReadAllBytes(path)))!;
        node["entries"]![0]![key] = System.Text.Json.Nodes.JsonNode.Parse(written);
        var damaged = NrbfStringContainer.Wrap(node.ToJsonString());
        files.WriteAllBytes(path, damaged);

        // The next run: the purchase stays granted, so the store's report of it again grants nothing.
        Assert.True(new PurchaseLedger(files).IsGranted("T1"));
        // Here the copy is made as the ledger is read, without waiting for a grant, and holds the
        // damaged bytes unchanged.
        Assert.Equal(damaged, files.ReadAllBytes(path + ".bad"));
        Assert.Contains(world.World.Log.Lines, l => l.Text.Contains($"$.entries[0].{key}", StringComparison.Ordinal));
        // Reads what the instance above wrote back, so the repair itself must have kept the
        // transaction.
        Assert.True(new PurchaseLedger(files).IsGranted("T1"));
    }
}
