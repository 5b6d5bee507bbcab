using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>
/// A signed-in player whose kept tokens became a named pipe, a folder or a link while the App was closed: it starts as
/// a guest without waiting, sets the entry aside unopened (no mode set, nothing read or written through a link), and
/// the form signs in again into a plain, owner-only file.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class AccountTokensInPlaceTests : AccountsOnServices
{
    public enum Kind { Pipe, Folder, LinkOutside }

    [Theory]
    [InlineData(Kind.Pipe)]
    [InlineData(Kind.Folder)]
    [InlineData(Kind.LinkOutside)]
    public void Tokens_that_are_no_plain_file_start_the_app_as_a_guest_set_aside_unopened_and_the_form_signs_in_again(Kind kind)
    {
        using var first = SignedUpAndClosed();
        var uid = identity.UidOf(Email);
        var path = Path.Combine(first.DataFolder, HttpIdentityAuth.TokenFileName);
        var outside = Directory.CreateTempSubdirectory("tamblechef-outside-").FullName;
        folders.Add(outside);
        var target = Path.Combine(outside, "tokens.json");
        File.Move(path, target);
        File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var held = File.ReadAllBytes(target);
        switch (kind)
        {
            case Kind.Pipe: DiskEntries.MakePipe(path); break;
            case Kind.Folder: Directory.CreateDirectory(path); break;
            case Kind.LinkOutside: File.CreateSymbolicLink(path, target); break;
        }

        using var watch = new PipeWatch(kind == Kind.Pipe ? [path] : [], TimeSpan.FromSeconds(20));
        using var player = StartedToMenu(first.DataFolder, null);
        watch.Stop();
        Assert.Empty(watch.Released);
        Assert.Equal(DatabaseController.GuestLoginType, player.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));
        Assert.Equal(kind switch { Kind.Pipe => DiskEntries.Kind.Pipe, Kind.Folder => DiskEntries.Kind.Folder, _ => DiskEntries.Kind.Link },
            DiskEntries.Of(path + ".bad"));
        Assert.Contains("account_tokens.json is " + kind switch { Kind.Pipe => "a named pipe", Kind.Folder => "a folder", _ => "a link" },
            player.Console.ToString(), StringComparison.Ordinal);

        // Back on "Login", the form signs in to the same account, into a plain file only its owner reads.
        SignInAgain(player, uid);
        Assert.Equal(DiskEntries.Kind.Plain, DiskEntries.Of(path));
        Assert.Equal(HttpIdentityAuth.TokenFileMode, File.GetUnixFileMode(path));
        // The file a link named elsewhere is as it was, its mode too.
        Assert.Equal(held, File.ReadAllBytes(target));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(target));
        Assert.Single(Directory.GetFiles(outside));
    }
}
