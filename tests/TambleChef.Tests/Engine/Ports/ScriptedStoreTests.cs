/*
 * Tests how the scripted store sells, remembers and reports purchases. A store takes a
 * MainThreadQueue and a file port, so each test subscribes, calls Initialize, buys, and drains the
 * queue before it looks at the results. A restart is played by building another store over the
 * same files. LocalFiles on a temp folder serves the restart test, while FakeFiles lets the others
 * break writes or plant a damaged file.
 */
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Threading;

namespace TambleChef.Tests.Engine.Ports;

/// <summary>The scripted store keeps completed purchases pending until confirmed and reports them again at every start.</summary>
public class ScriptedStoreTests
{
    static readonly StoreProduct Gem = new("gem", "Gem", "A gem", "$0.99", 0.99m, "USD");

    /// <summary>
    /// Call this before Initialize, or purchases reported again at the start would be missed. The
    /// returned list goes on filling as the event fires.
    /// </summary>
    static List<StorePurchase> Listen(IStore store)
    {
        var seen = new List<StorePurchase>();
        store.PurchaseCompleted += seen.Add;
        return seen;
    }

    [Fact]
    public void An_unconfirmed_purchase_comes_back_with_its_transaction_at_the_next_start_and_a_confirmed_one_does_not()
    {
        using var folder = new TempFolder();
        var files = new LocalFiles(folder.Path);
        var queue = new MainThreadQueue();
        var first = new ScriptedStore(queue, [Gem], files);
        var seen = Listen(first);
        first.Initialize();
        first.Purchase("gem");
        first.Purchase("gem");
        queue.Drain();
        Assert.Equal(2, seen.Count);
        // Only the first of two purchases of the same product is confirmed, which shows that
        // confirmation goes by transaction and not by product id.
        first.Confirm(seen[0]);

        // The process dies: a new store on the same folder reports the one left unconfirmed, receipt and all.
        var second = new ScriptedStore(queue, [Gem], files);
        var again = Listen(second);
        second.Initialize();
        queue.Drain();
        var back = Assert.Single(again);
        Assert.Equal(seen[1].TransactionId, back.TransactionId);
        Assert.True(second.ValidateReceipt(back));
        // Transaction ids must stay distinct across restarts, or a new sale could be taken for one
        // already confirmed.
        Assert.NotEqual(seen[0].TransactionId, second.Report("gem").TransactionId);

        second.Confirm(back);
        var third = new ScriptedStore(queue, [Gem], files);
        Assert.Single(third.Unconfirmed); // only the one just reported
    }

    [Fact]
    public void Waiting_requests_answered_while_the_store_cannot_write_fail_once_and_are_never_answered_again()
    {
        var files = new FakeFiles();
        var queue = new MainThreadQueue();
        // With AutoComplete off, a purchase stays waiting until CompleteRequests answers it, so
        // the write failure can be set up in between.
        var store = new ScriptedStore(queue, [Gem], files) { AutoComplete = false };
        var seen = Listen(store);
        int failed = 0;
        store.PurchaseFailed += (_, _, _) => failed++;
        store.Initialize();
        store.Purchase("gem");

        files.FailWrites = "disk full";
        store.CompleteRequests();
        queue.Drain();
        Assert.Empty(seen);
        Assert.Equal(1, failed);

        // Room again: nothing left waiting is sold a second time, and the next purchase sells once.
        files.FailWrites = null;
        // The failed request has already left the waiting list, so this call adds neither a sale
        // nor a second failure.
        store.CompleteRequests();
        queue.Drain();
        Assert.Empty(seen);
        store.Purchase("gem");
        store.CompleteRequests();
        queue.Drain();
        Assert.Single(seen);
        Assert.Equal(1, failed);
    }

    [Fact]
    public void A_store_file_that_cannot_be_read_is_kept_aside_and_the_store_starts_empty()
    {
        var files = new FakeFiles();
        files.WriteAllText(ScriptedStore.DefaultFileName, "{ not json");
        var store = new FakeStore(new MainThreadQueue(), files: files);
        Assert.Empty(store.Unconfirmed);
        // The damaged text survives under the added .bad suffix, while the store opens with
        // nothing pending.
        Assert.True(files.Exists(ScriptedStore.DefaultFileName + ".bad"));
    }

    [Fact]
    public void The_catalogue_is_read_once_at_the_first_look_up_and_a_product_added_before_still_counts_over_it()
    {
        var reads = 0;
        // As an iterator, its body runs only when enumerated, so the counter tells how often the
        // store walks the catalogue, not how often Catalogue is called.
        IEnumerable<StoreProduct> Catalogue()
        {
            reads++;
            yield return Gem;
            yield return new StoreProduct("coin", "Coin", "A coin", "$0.49", 0.49m, "USD");
        }

        var queue = new MainThreadQueue();
        var store = new ScriptedStore(queue, Catalogue(), new FakeFiles());
        Assert.Equal(0, reads);

        // Added before the catalogue is read, this $1.99 entry must win over the $0.99 one that
        // arrives later under the same id.
        store.AddProduct(Gem with { PriceText = "$1.99" });
        store.Initialize();
        Assert.Equal("$1.99", store.GetProduct("gem")?.PriceText);
        Assert.Equal("Coin", store.GetProduct("coin")?.Title);
        Assert.Null(store.GetProduct("ruby"));
        Assert.Equal(1, reads);
    }
}
