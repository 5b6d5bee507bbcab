using TambleChef.Engine.Ports.Local;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine.Ports;

/// <summary>
/// A folder of the data folder (the offline cloud copies', the quests') that is a link, or a file, in place of a
/// folder: set aside unopened, and what is kept under it is read and written in a folder made anew, never through it.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class LocalFilesFoldersOnTheWayTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_on_the_way_that_is_no_folder_is_set_aside_and_nothing_is_read_or_written_through_it(bool link)
    {
        if (!DiskEntries.Supported) return;
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        File.WriteAllText(Path.Combine(outside.Path, "user.json"), "elsewhere");
        var cloud = Path.Combine(folder.Path, "cloud");
        if (link) Directory.CreateSymbolicLink(cloud, outside.Path);
        else File.WriteAllText(cloud, "a file where a folder goes");
        var log = new List<string>();
        var files = new LocalFiles(folder.Path, log.Add);

        Assert.False(files.Exists("cloud/user.json"));
        Assert.Equal(link ? DiskEntries.Kind.Link : DiskEntries.Kind.Plain, DiskEntries.Of(cloud + ".bad"));
        Assert.Contains($"cloud is {(link ? "a link" : "a file")}, not a folder; set aside unread as cloud.bad", log);

        files.CreateDirectory("cloud");
        files.WriteAllText("cloud/user.json", "mine");
        files.AppendAllText("cloud/lines.jsonl", "a line\n");
        Assert.Equal(DiskEntries.Kind.Folder, DiskEntries.Of(cloud));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(cloud, "user.json")));
        Assert.Equal("elsewhere", File.ReadAllText(Path.Combine(outside.Path, "user.json")));
        Assert.Equal(["user.json"], outside.FileNames());
    }
}
