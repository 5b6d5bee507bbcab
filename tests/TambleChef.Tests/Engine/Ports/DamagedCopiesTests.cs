/*
 * Checks how damaged data files are preserved and how oversized ones are refused, with both
 * LocalFiles and FakeFiles where the rule is common to the two. Keep copies a file and leaves it
 * in place, while SetAside also removes it; both put the newest copy at ".bad" and shift older
 * ones to numbered names. The tests with huge files need a real disk, because they check file
 * identity and length there. The last test follows the same rules through FileRealtimeDatabase,
 * from a refused read to the write that replaces the record.
 */
using System.Text;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Threading;

namespace TambleChef.Tests.Engine.Ports;

/// <summary>
/// The data folder's damaged copies and its one reader, on disk and in memory: the last five copies of a file are
/// kept, each beside the file (never by moving it away), and no file is read past the size its reader takes.
/// </summary>
public sealed class DamagedCopiesTests
{
    /// <summary>
    /// One gibibyte, 1,073,741,824 bytes: far more than the reader limit or the allocation bound
    /// used with it.
    /// </summary>
    const long HugeBytes = 1L << 30;

    /// <summary>
    /// True runs a test on LocalFiles in a temporary folder, false on the in-memory FakeFiles.
    /// </summary>
    public static TheoryData<bool> OnDisk => new() { true, false };

    static IDataFiles Folder(bool onDisk, TempFolder folder) => onDisk ? new LocalFiles(folder.Path) : new FakeFiles();

    [Theory]
    [MemberData(nameof(OnDisk))]
    public void The_last_five_damaged_copies_are_kept_newest_first_and_the_file_stays_in_place_for_its_replacement(bool onDisk)
    {
        using var temp = new TempFolder();
        var files = Folder(onDisk, temp);
        for (int start = 1; start <= 7; start++)
        {
            files.WriteAllText("data.dat", "damaged " + start);
            DamagedCopies.Keep(files, "data.dat");
            // A start killed here leaves the file and its copy: keeping it again keeps it once.
            DamagedCopies.Keep(files, "data.dat");
            Assert.Equal("damaged " + start, files.ReadAllText("data.dat"));
            // Replacing the file after Keep shows that the copy does not change along with it,
            // even where both names share one file on disk.
            files.WriteAllText("data.dat", "replaced " + start);
        }

        // Seven rounds with room for five: the copies of rounds 1 and 2 have dropped off the end,
        // and ".bad.5" would be a sixth name.
        Assert.Equal(["damaged 7", "damaged 6", "damaged 5", "damaged 4", "damaged 3"],
            DamagedCopies.NamesOf("data.dat").Select(files.ReadAllText));
        Assert.False(files.Exists("data.dat.bad.5"));
        Assert.Equal("replaced 7", files.ReadAllText("data.dat"));
    }

    [Theory]
    [MemberData(nameof(OnDisk))]
    public void A_file_set_aside_is_kept_as_the_newest_copy_and_is_gone(bool onDisk)
    {
        using var temp = new TempFolder();
        var files = Folder(onDisk, temp);
        files.WriteAllText("prefs.json", "first");
        DamagedCopies.SetAside(files, "prefs.json");
        files.WriteAllText("prefs.json", "second");
        // The second call moves "first" from ".bad" to ".bad.1" before "second" takes its place.
        DamagedCopies.SetAside(files, "prefs.json");

        Assert.False(files.Exists("prefs.json"));
        Assert.Equal("second", files.ReadAllText("prefs.json.bad"));
        Assert.Equal("first", files.ReadAllText("prefs.json.bad.1"));
    }

    [Fact]
    public void On_disk_a_huge_file_is_kept_as_a_second_name_of_itself_read_by_nobody_and_outlives_the_files_replacement()
    {
        using var temp = new TempFolder();
        var files = new LocalFiles(temp.Path);
        var path = Path.Combine(temp.Path, "data.dat");
        using (var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
        {
            stream.Write("start"u8);
            // Extends the length without the test writing a gigabyte; the five bytes at the start
            // identify the file later.
            stream.SetLength(HugeBytes);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<FileTooLargeException>(() => DataFileReader.Read(files, "data.dat", 4096));
        DamagedCopies.Keep(files, "data.dat");
        // Covers the refused read and the Keep together. Loading the content on this thread in
        // either step would exceed the 1 MiB bound.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 1024 * 1024);
        Assert.True(files.SameFile("data.dat", "data.dat.bad"));

        // Both names refer to one file at this point, so the write has to put a new file under
        // "data.dat"; writing in place would change the kept copy too.
        files.WriteAllText("data.dat", "new save");
        Assert.Equal("new save", files.ReadAllText("data.dat"));
        Assert.Equal(HugeBytes, new FileInfo(path + ".bad").Length);
        Assert.Equal("start"u8.ToArray(), files.ReadStart("data.dat.bad", 5));
    }

    /// <summary>
    /// The limit is inclusive: with 4096, 4096 bytes are read and 4097 refused. With 0, an empty
    /// file gives an empty array, which differs from the null returned for an absent file.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4096)]
    public void The_reader_answers_a_file_up_to_its_size_and_refuses_one_a_byte_longer(int size)
    {
        var files = new FakeFiles();
        files.WriteAllBytes("ok", new byte[size]);
        files.WriteAllBytes("over", new byte[size + 1]);
        Assert.Equal(size, DataFileReader.Read(files, "ok", size)!.Length);
        var refused = Assert.Throws<FileTooLargeException>(() => DataFileReader.Read(files, "over", size));
        Assert.Equal("over", refused.Name);
        Assert.Null(DataFileReader.Read(files, "absent", size));
    }

    [Fact]
    public void A_huge_offline_cloud_record_is_set_aside_once_and_reads_as_one_too_large_so_the_devices_save_goes_up()
    {
        using var temp = new TempFolder();
        var files = new LocalFiles(temp.Path);
        files.CreateDirectory("cloud");
        var path = Path.Combine(temp.Path, "cloud", "uid42.json");
        using (var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            stream.SetLength(HugeBytes);
        var log = new List<string>();
        var queue = new MainThreadQueue();
        var database = new FileRealtimeDatabase(files, queue, diagnostics: log.Add);

        DbRead? read = null;
        database.Read("uid42", r => read = r);
        // The read's callback arrives through the queue, so this thread must keep draining while
        // it waits. After 20 seconds the wait gives up and the null check below fails the test.
        SpinWait.SpinUntil(() =>
        {
            queue.Drain();
            return read is not null;
        }, TimeSpan.FromSeconds(20));
        Assert.NotNull(read);
        Assert.Null(read!.Fault);
        Assert.True(read.Exists && read.TooLarge, "A huge record reads as no record: the App would take the account for a new one");
        Assert.Equal(HugeBytes, new FileInfo(path + ".bad").Length);
        Assert.Contains(log, l => l.Contains("too large", StringComparison.Ordinal));

        DbWrite? written = null;
        // Writes with the tag from the oversized read, so that read must return a tag the database
        // accepts for replacing the record.
        database.WriteRawJson("uid42", "{\"gold\":5}", read.ETag, w => written = w);
        queue.Drain();
        // ReadStart takes an upper bound: the file now holds 10 bytes, and asking for 100 returns
        // just those.
        Assert.Equal("{\"gold\":5}", Encoding.UTF8.GetString(files.ReadStart(path, 100)));
        Assert.NotNull(written);
    }
}
