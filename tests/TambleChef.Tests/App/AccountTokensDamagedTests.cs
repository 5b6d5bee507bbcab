using System.Text;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>A signed-in player whose kept tokens were damaged while the App was closed: it starts as a guest and can sign in again.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class AccountTokensDamagedTests : AccountsOnServices
{
    public static TheoryData<string> Damages => new() { "cut short", "uid null", "expiry past the calendar", "token far too long" };

    static byte[] Damage(string damage, byte[] good)
    {
        var text = Encoding.UTF8.GetString(good);
        return damage switch
        {
            "cut short" => good[..(good.Length / 2)],
            "uid null" => Encoding.UTF8.GetBytes(Replace(text, "localId", "null")),
            "expiry past the calendar" => Encoding.UTF8.GetBytes(Replace(text, "expiresAtUtcTicks", "9000000000000000000")),
            "token far too long" => Encoding.UTF8.GetBytes(Replace(text, "idToken", "\"" + new string('x', 200_000) + "\"")),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
    }

    // The member's value replaced as it stands in the file: "key":value up to the next member or the end.
    static string Replace(string json, string key, string value)
    {
        var start = json.IndexOf($"\"{key}\":", StringComparison.Ordinal) + key.Length + 3;
        var end = json[start] == '"' ? json.IndexOf('"', start + 1) + 1 : json.IndexOfAny([',', '}'], start);
        return json[..start] + value + json[end..];
    }

    // A signed-up device's tokens damaged while the App was closed: its folder, the account's uid, the file's path and the bytes written.
    (string Folder, string? Uid, string Path, byte[] Damaged) DamagedTokens(Func<byte[], byte[]> damage)
    {
        using var first = SignedUpAndClosed();
        var path = TokenFileOf(first);
        var damaged = damage(File.ReadAllBytes(path));
        File.WriteAllBytes(path, damaged);
        return (first.DataFolder, identity.UidOf(Email), path, damaged);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_tokens_start_the_app_as_a_guest_kept_aside_owner_only_and_the_form_signs_in_again(string damage)
    {
        var (folder, uid, path, damaged) = DamagedTokens(good => Damage(damage, good));
        using var player = StartedToMenu(folder, null);
        Assert.Equal(DatabaseController.GuestLoginType, player.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));
        Assert.Equal(damaged, File.ReadAllBytes(path + ".bad"));
        Assert.Equal(HttpIdentityAuth.TokenFileMode, File.GetUnixFileMode(path + ".bad"));
        Assert.Contains("account_tokens.json is damaged", player.Console.ToString(), StringComparison.Ordinal);
        AssertNoSecretIn(player, identity.IssuedTokens.Append(Password));

        // Back on "Login", the sign-in panel's form signs in to the same account.
        SignInAgain(player, uid);
        Assert.Equal(HttpIdentityAuth.TokenFileMode, File.GetUnixFileMode(path));
    }

    [Fact]
    public void Tokens_whose_expiry_does_not_read_keep_the_sign_in_which_is_renewed_and_the_file_kept_aside()
    {
        var (folder, uid, path, damaged) = DamagedTokens(good => Encoding.UTF8.GetBytes(Replace(Encoding.UTF8.GetString(good), "expiresAtUtcTicks", "\"soon\"")));
        using var player = StartedToMenu(folder, uid);
        Assert.Equal(DatabaseController.SignedInLoginType, player.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));
        Assert.Equal(damaged, File.ReadAllBytes(path + ".bad"));
        Assert.Equal(HttpIdentityAuth.TokenFileMode, File.GetUnixFileMode(path));
        Assert.Contains("does not read: $.expiresAtUtcTicks", player.Console.ToString(), StringComparison.Ordinal);
        // The expiry read as past, so the cloud's first use renewed the token: the file names a time ahead.
        player.AwaitReplies(() => ExpiryOf(path) > player.Clock.GetUtcNow().UtcTicks, "the token renewed");
        AssertNoSecretIn(player, identity.IssuedTokens.Append(Password));
    }

    // A key's name damaged by a letter or by a byte that is no UTF-8, or a key no build writes put in.
    public static TheoryData<string> ShapeDamages => new() { "a letter", "a byte", "a key added" };

    static byte[] DamageShape(string damage, byte[] good)
    {
        var at = good.AsSpan().IndexOf("\"refreshToken\""u8) + 2;
        return damage switch
        {
            "a letter" => [.. good[..at], (byte)'x', .. good[(at + 1)..]],
            "a byte" => [.. good[..at], 0xFF, .. good[(at + 1)..]],
            "a key added" => [(byte)'{', .. "\"note\":1,"u8, .. good[1..]],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
    }

    [Theory]
    [MemberData(nameof(ShapeDamages))]
    public void Tokens_damaged_in_a_key_keep_the_sign_in_read_in_place_and_the_file_kept_aside_owner_only(string damage)
    {
        var (folder, uid, path, damaged) = DamagedTokens(good => DamageShape(damage, good));
        using var player = StartedToMenu(folder, uid);
        Assert.Equal(DatabaseController.SignedInLoginType, player.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));
        Assert.Equal(damaged, File.ReadAllBytes(path + ".bad"));
        Assert.Equal(HttpIdentityAuth.TokenFileMode, File.GetUnixFileMode(path + ".bad"));
        Assert.Contains("account_tokens.json is damaged", player.Console.ToString(), StringComparison.Ordinal);
        // The refresh token read in its place: written back whole, and it still renews.
        Assert.Contains("\"refreshToken\":", File.ReadAllText(path), StringComparison.Ordinal);
        AssertNoSecretIn(player, identity.IssuedTokens.Append(Password));
    }

    static long ExpiryOf(string path) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("expiresAtUtcTicks").GetInt64();
}
