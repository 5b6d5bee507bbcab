/*
 * Checks the JSON text of the tracking and gift code records, built from one set of device and
 * player facts, and the reading of a gift code reply. Tests that need other facts take a changed
 * copy of the shared guest through a with expression, so the guest itself stays as it is. Texts
 * are compared whole, so the order of keys counts too.
 */
using TambleChef.Engine.Json;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Core;

public class TrackingRecordsTests
{
    private static readonly TrackingFacts Guest =
        new("0123456789abcdef01234567", "dev-1", "1.2.3", "Android", "Pixel 7", null, null);

    /// <summary>
    /// A missing id is written as the quoted text null, not as a JSON null, and os is a text as
    /// well.
    /// </summary>
    private const string GuestHead =
        "\"appId\":\"0123456789abcdef01234567\",\"deviceId\":\"dev-1\",\"version\":\"1.2.3\",\"os\":\"1\"," +
        "\"deviceName\":\"Pixel 7\",\"facebookId\":\"null\",\"firebaseId\":\"null\"";

    [Fact]
    public void Records_write_the_head_first_then_their_own_fields()
    {
        Assert.Equal("{" + GuestHead + ",\"name\":\"3_12_1\",\"value\":\"start\"}",
            JsonRecords.ToJson(new LevelTracking(Guest, "3_12_1", "start")));
        Assert.Equal("{" + GuestHead + ",\"screenName\":\"MainMenu\"}",
            JsonRecords.ToJson(new ScreenDataTracking(Guest, "MainMenu")));
        Assert.Equal("{" + GuestHead + ",\"name\":\"pack_1\",\"value\":\"iapfailed\",\"num\":3,\"numstr\":\"0\"}",
            JsonRecords.ToJson(new IapTracking(Guest, "pack_1", "iapfailed", 3, "0")));
        // This record has a shorter head, without version, device name or player ids, and keeps
        // the code's spaces and letter case.
        Assert.Equal("{\"appId\":\"0123456789abcdef01234567\",\"deviceId\":\"dev-1\",\"os\":\"1\",\"code\":\" Ab 12 \"}",
            JsonRecords.ToJson(new GiftCodeChecking(Guest, " Ab 12 ")));
    }

    [Fact]
    public void Signed_in_player_carries_the_cloud_client_id_and_the_auth_user_id()
    {
        var signedIn = Guest with { CloudClientId = "fb-77", AuthUserId = "uid-9" };
        var record = new ScreenDataTracking(signedIn, "Login");
        Assert.Equal("fb-77", record.facebookId);
        Assert.Equal("uid-9", record.firebaseId);

        // An empty id counts as missing, just as a null one does.
        var empty = new LevelTracking(Guest with { CloudClientId = "", AuthUserId = "" }, "1_1_0", "win");
        Assert.Equal("null", empty.facebookId);
        Assert.Equal("null", empty.firebaseId);
    }

    /// <summary>
    /// Letter case does not matter for Android; the other names tried, even the empty one, give 2.
    /// </summary>
    [Theory]
    [InlineData("Android", "1")]
    [InlineData("ANDROID", "1")]
    [InlineData("iOS", "2")]
    [InlineData("Linux", "2")]
    [InlineData("", "2")]
    public void Os_is_1_only_on_android(string platform, string os)
    {
        Assert.Equal(os, new LevelTracking(Guest with { PlatformName = platform }, "1_1_0", "start").os);
        Assert.Equal(os, new GiftCodeChecking(Guest with { PlatformName = platform }, "x").os);
    }

    [Fact]
    public void Gift_reply_reads_nested_records()
    {
        // The trailing key named extra must not stop the rest from being read.
        var reply = JsonRecords.FromJson<GiftCodeRespone>(
            "{\"code\":0,\"result\":{\"giftType\":1,\"gift\":{\"RubyAmount\":5,\"GoldAmount\":100,\"UnlimitedEnergyTime\":30," +
            "\"ItemId\":[100000,110000],\"ItemAmount\":[1,2]},\"message\":\"ok\"},\"extra\":true}");
        Assert.Equal(0, reply.code);
        Assert.Equal(1, reply.result!.giftType);
        Assert.Equal("ok", reply.result.message);
        Assert.Equal(100, reply.result.gift!.GoldAmount);
        Assert.Equal([100000, 110000], reply.result.gift.ItemId!);
    }
}
