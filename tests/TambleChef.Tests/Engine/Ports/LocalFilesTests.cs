/*
 * Checks what callers may rely on when they read and write data files: whole replacement, writes
 * over the start, refused paths and folder handling. Most tests run the same steps over LocalFiles
 * in a temporary folder and over FakeFiles, so that the fake cannot drift from the disk. The first
 * one goes straight to AtomicFile, where a failure can be raised in the middle of a write.
 */
using System.Text;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;

namespace TambleChef.Tests.Engine.Ports;

public class LocalFilesTests
{
    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_and_no_temp_file()
    {
        using var folder = new TempFolder();
        var target = System.IO.Path.Combine(folder.Path, "data.dat");
        File.WriteAllText(target, "old save");

        // The callback throws after six bytes have gone to the stream, so the failure comes when
        // part of the new content is already written.
        var failure = Assert.Throws<IOException>(() => AtomicFile.Write(target, stream =>
        {
            stream.Write("new sa"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("disk full", failure.Message);
        Assert.Equal("old save", File.ReadAllText(target));
        // The folder holds nothing but the target, so the unfinished temp file was removed.
        Assert.Equal(new[] { "data.dat" }, folder.FileNames());
    }

    [Fact]
    public void Successful_writes_replace_the_whole_file_and_leave_no_temp_file()
    {
        using var folder = new TempFolder();
        var files = new LocalFiles(folder.Path);
        files.WriteAllText("data.dat", "a long first version");
        // The second text is shorter on purpose: written over the first in place, it would read
        // "shortg first version".
        files.WriteAllText("data.dat", "short");
        files.WriteAllBytes("creative.png", [1, 2, 3]);

        Assert.Equal("short", files.ReadAllText("data.dat"));
        // Written by a relative name and read by its full path, which must lead to the same file.
        Assert.Equal(new byte[] { 1, 2, 3 }, files.ReadAllBytes(folder.Path + "/creative.png"));
        Assert.Equal(new[] { "creative.png", "data.dat" }, folder.FileNames());
        Assert.Equal(new[] { "creative.png", "data.dat" }, files.ListFiles(""));
    }

    [Fact]
    public void Write_from_start_keeps_a_longer_old_tail_on_disk_and_in_the_fake()
    {
        using var folder = new TempFolder();
        IDataFiles[] both = [new LocalFiles(folder.Path), new FakeFiles()];
        foreach (var files in both)
        {
            files.WriteAllText("ads_data.dat", "0123456789");
            files.WriteFromStart("ads_data.dat", "abc"u8);
            // Three bytes replace "012" and the other seven stay, where WriteAllText would have
            // left only "abc".
            Assert.Equal("abc3456789", files.ReadAllText("ads_data.dat"));
        }
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("GameEvent/../../outside.txt")]
    [InlineData("/etc/passwd")]
    public void Paths_that_leave_the_data_folder_are_refused(string path)
    {
        using var folder = new TempFolder();
        // The second path enters one folder and climbs two, ending one level above the root.
        // Exists must throw as well; answering false would hide that the path was refused.
        IDataFiles[] both = [new LocalFiles(folder.Path), new FakeFiles()];
        foreach (var files in both)
        {
            Assert.Throws<UnauthorizedAccessException>(() => files.WriteAllText(path, "x"));
            Assert.Throws<UnauthorizedAccessException>(() => files.Exists(path));
        }
    }

    [Fact]
    public void Full_paths_built_from_the_root_and_folders_work_alike_on_disk_and_in_the_fake()
    {
        using var folder = new TempFolder();
        IDataFiles[] both = [new LocalFiles(folder.Path), new FakeFiles()];
        foreach (var files in both)
        {
            var quest = files.Root + "/GameEvent/Quests/" + "daily_cook.quest";
            // Writing does not create missing folders. CreateDirectory then makes both levels at
            // once and accepts the trailing slash.
            Assert.Throws<DirectoryNotFoundException>(() => files.WriteAllText(quest, "{}"));
            files.CreateDirectory(files.Root + "/GameEvent/Quests/");
            files.WriteAllText(quest, "{\"a\":1}");
            // The relative name must reach the file just written by its full path, so the line
            // break lands behind the same JSON.
            files.AppendAllText("GameEvent/Quests/daily_cook.quest", "\n");
            Assert.True(files.DirectoryExists("GameEvent"));
            Assert.Equal("{\"a\":1}\n", files.ReadAllText(quest));
            Assert.Equal(new[] { "daily_cook.quest" }, files.ListFiles("GameEvent/Quests"));
            files.Move(quest, "GameEvent/old.quest");
            Assert.False(files.Exists(quest));
            files.Delete("GameEvent/old.quest");
            // The second call finds nothing to delete and must pass quietly, unlike reading a
            // missing file, which throws.
            files.Delete("GameEvent/old.quest");
            Assert.Empty(files.ListFiles("GameEvent"));
            Assert.Throws<FileNotFoundException>(() => files.ReadAllText("missing.dat"));
        }
        // GetString keeps a byte order mark as a character, so this also fails if the fake puts
        // one in front of the text.
        Assert.Equal("\"b\"", Encoding.UTF8.GetString(WriteAndRead(new FakeFiles(), "\"b\"")));
    }

    private static byte[] WriteAndRead(IDataFiles files, string text)
    {
        files.WriteAllText("t", text);
        return files.ReadAllBytes("t");
    }
}
