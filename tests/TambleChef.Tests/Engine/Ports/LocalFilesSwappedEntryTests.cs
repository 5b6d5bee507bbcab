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

        Assert.True(done, "A read waited on a named pipe");
        Assert.True(leaked == 0, $"{leaked} reads gave the file outside the folder through a link ({plain} read the plain file)");
        Assert.True(plain > 0, "No read reached the plain file");
    }
}
