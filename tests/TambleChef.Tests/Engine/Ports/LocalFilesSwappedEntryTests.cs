using System.Text;
using TambleChef.Engine.Ports.Local;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine.Ports;

/// <summary>
/// A process beside the App swapping a kept file, again and again, for a link to a file outside the data folder or for a
/// named pipe, while the App reads it: what is read is never the outside file, and no read waits on a pipe.
/// </summary>
public class LocalFilesSwappedEntryTests
{
    const int Swaps = 3000;

    [Fact]
    public void A_file_swapped_for_a_link_or_a_pipe_while_it_is_read_is_never_read_through_and_never_waited_on()
    {
        if (!DiskEntries.Supported) return;
        using var folder = new TempFolder();
        using var beside = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        var files = new LocalFiles(data);
        var target = Path.Combine(data, "prefs.json");
        var outside = Path.Combine(beside.Path, "outside.json");
        File.WriteAllText(outside, "outside");

        bool swapped = false;
        Exception? swapFault = null, readFault = null;
        var swapper = new Thread(() =>
        {
            try
            {
            for (int n = 0; n < Swaps; n++)
            {
                var next = Path.Combine(beside.Path, "next");
                switch (n % 3)
                {
                    case 0:
                        File.WriteAllText(next, "plain");
                        break;
                    case 1:
                        File.CreateSymbolicLink(next, outside);
                        break;
                    default:
                        DiskEntries.MakePipe(next);
                        break;
                }
                File.Move(next, target, overwrite: true);
            }
            }
            catch (Exception e)
            {
                // Held for the test's thread: thrown here it would end the whole run.
                swapFault = e;
            }
            finally
            {
                Volatile.Write(ref swapped, true);
            }
        });
        int plain = 0, leaked = 0;
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref swapped))
            {
                try
                {
                    switch (files.ReadStartIfThere("prefs.json", 64) is { } bytes ? Encoding.UTF8.GetString(bytes) : null)
                    {
                        case "plain":
                            plain++;
                            break;
                        case "outside":
                            leaked++;
                            break;
                    }
                }
                catch (IOException)
                {
                    // Swapped while it was set aside: read as a file that could not be read.
                }
                catch (Exception e)
                {
                    readFault = e;
                    break;
                }
            }
        });

        swapper.Start();
        reader.Start();
        bool done = reader.Join(TimeSpan.FromSeconds(20));
        // A read that waits on a pipe is let go, so the test ends either way.
        while (reader.IsAlive)
        {
            if (File.Exists(target)) DiskEntries.ReleaseWaiter(target);
            foreach (var copy in Directory.GetFiles(data)) DiskEntries.ReleaseWaiter(copy);
            Thread.Sleep(10);
        }
        swapper.Join();

        Assert.Null(swapFault);
        Assert.Null(readFault);
        Assert.True(done, "A read waited on a named pipe");
        Assert.True(leaked == 0, $"{leaked} reads gave the file outside the folder through a link ({plain} read the plain file)");
        Assert.True(plain > 0, "No read reached the plain file");
    }
}

/// <summary>
/// A process beside the App swapping the file it writes, or the folder on the way to it, for a link out of the data
/// folder or a named pipe, again and again while the App writes: nothing is ever written outside the folder, no write
/// waits on a pipe, and once the swapping stops the next write is kept whole.
/// </summary>
public class LocalFilesSwappedWhileWrittenTests
{
    const int Writes = 150;
    const int MaxSwaps = 20000;

    public enum Write { Whole, Append, FromStart }

    [Theory]
    [InlineData(Write.Whole, false)]
    [InlineData(Write.Append, false)]
    [InlineData(Write.FromStart, false)]
    [InlineData(Write.Whole, true)]
    [InlineData(Write.Append, true)]
    [InlineData(Write.FromStart, true)]
    public void A_file_or_a_folder_on_the_way_swapped_while_it_is_written_is_never_written_through_nor_waited_on(Write write, bool folderOnTheWay)
    {
        if (!DiskEntries.Supported) return;
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        using var beside = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        var files = new LocalFiles(data);
        files.CreateDirectory("cloud");
        const string name = "cloud/user.json";
        File.WriteAllText(Path.Combine(outside.Path, "user.json"), "outside");
        // What is swapped, and what a link put in its place points to.
        var swapped = folderOnTheWay ? Path.Combine(data, "cloud") : Path.Combine(data, name);
        var linkTo = folderOnTheWay ? outside.Path : Path.Combine(outside.Path, "user.json");

        int written = 0;
        bool stop = false;
        Exception? swapFault = null;
        var swapper = new Thread(() =>
        {
            try
            {
            for (int n = 0; n < MaxSwaps && !Volatile.Read(ref stop); n++)
            {
                var next = Path.Combine(beside.Path, $"next{n}");
                switch (n % 3)
                {
                    case 0 when folderOnTheWay:
                        Directory.CreateDirectory(next);
                        break;
                    case 0:
                        File.WriteAllText(next, "plain");
                        break;
                    case 1 when folderOnTheWay:
                        Directory.CreateSymbolicLink(next, linkTo);
                        break;
                    case 1:
                        File.CreateSymbolicLink(next, linkTo);
                        break;
                    default:
                        DiskEntries.MakePipe(next);
                        break;
                }
                // Moved away first, so any kind takes the place of any other; what was moved away is left where it
                // went, as a write may still be finishing in it.
                DiskEntries.Rename(swapped, Path.Combine(beside.Path, $"gone{n}"));
                DiskEntries.Rename(next, swapped);
            }
            }
            catch (Exception e)
            {
                // Held for the test's thread: thrown here it would end the whole run.
                swapFault = e;
            }
        });
        var failures = 0;
        Exception? unexpected = null;
        var writer = new Thread(() =>
        {
            for (int n = 0; n < Writes; n++)
            {
                try
                {
                    Do(files, write, name, $"w{n}\n");
                    written++;
                }
                catch (IOException)
                {
                    // Set aside under the write, or its folder swapped away: a write that failed, as a full disk's.
                    failures++;
                }
                catch (Exception e)
                {
                    unexpected = e;
                    break;
                }
                try { files.CreateDirectory("cloud"); } catch (IOException) { }
            }
            Volatile.Write(ref stop, true);
        });

        // A write waiting on a pipe the swapping unlinked can never be let go: it is left behind, not waited for.
        writer.IsBackground = true;
        swapper.Start();
        writer.Start();
        bool done = writer.Join(TimeSpan.FromSeconds(15));
        // A write that waits on a pipe is let go where it can be, so the test ends either way.
        for (int tries = 0; writer.IsAlive && tries < 100; tries++)
        {
            foreach (var entry in Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories))
                if (DiskEntries.Of(entry) == DiskEntries.Kind.Pipe) DiskEntries.ReleaseWaiter(entry);
            Thread.Sleep(10);
        }
        Volatile.Write(ref stop, true);
        swapper.Join();

        Assert.True(done, "A write waited on a named pipe");
        Assert.Null(swapFault);
        Assert.Null(unexpected);
        Assert.Equal(["user.json"], outside.FileNames());
        Assert.Equal("outside", File.ReadAllText(Path.Combine(outside.Path, "user.json")));
        Assert.True(written > 0, $"No write was kept ({failures} failed)");
        // The swapping over, the next write is kept whole.
        files.CreateDirectory("cloud");
        if (write != Write.Whole) files.Delete(name);
        Do(files, write, name, "kept\n");
        Assert.Equal("kept\n", Encoding.UTF8.GetString(files.ReadStart(name, 64)));
    }

    static void Do(LocalFiles files, Write write, string name, string text)
    {
        switch (write)
        {
            case Write.Whole:
                files.WriteAllText(name, text);
                break;
            case Write.Append:
                files.AppendAllText(name, text);
                break;
            default:
                files.WriteFromStart(name, Encoding.UTF8.GetBytes(text));
                break;
        }
    }
}
