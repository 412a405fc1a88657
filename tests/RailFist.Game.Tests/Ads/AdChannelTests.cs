using RailFist.Game.Ads;

namespace RailFist.Game.Tests.Ads;

public sealed class AdChannelTests
{
    /// <summary>
    /// An unknown channel name or number gives NONE but keeps the entries that can be read. In the
    /// last row, a has no showAdParam, 5 is not an object and b has text for its interval, so c
    /// alone remains.
    /// </summary>
    [Theory]
    [InlineData("{", Channel.NONE, "")]
    [InlineData("[]", Channel.NONE, "")]
    [InlineData("{\"channel\":\"NOPE\",\"showAd\":[{\"key\":\"a\",\"showAdParam\":{}}]}", Channel.NONE, "a")]
    [InlineData("{\"channel\":9}", Channel.NONE, "")]
    [InlineData("{\"channel\":2,\"showAd\":\"many\"}", Channel.VIVO, "")]
    [InlineData("{\"channel\":\"OPPO\",\"showAd\":[{\"key\":\"a\"},5,{\"key\":\"b\",\"showAdParam\":{\"showAdType\":\"showBanner\",\"interval\":\"x\"}},{\"key\":\"c\",\"showAdParam\":{\"showAdType\":\"closeBanner\"}}]}", Channel.OPPO, "c")]
    public void A_broken_file_or_entry_is_skipped_and_the_rest_stays(string json, Channel channel, string keys)
    {
        using var log = new LogCapture();
        var config = AdChannelConfig.Parse(json, "X");
        Assert.Equal(channel, config.channel);
        Assert.Equal(keys, string.Join(",", config.showAd.Select(r => r.key)));
        // None of the texts mentions nuxTools, so it has to be on by default.
        Assert.True(config.nuxTools);
    }

    [Fact]
    public void A_missing_unit_is_reported_in_place_and_the_others_are_still_registered()
    {
        // The second unit has an array for its type. It becomes null but keeps its place, so the
        // list still has three entries. The readable units take their channel from the file, not
        // from their own entry.
        var config = AdChannelConfig.Parse("{\"channel\":\"HUAWEI\",\"isTest\":true,\"isLog\":true,\"adParams\":[{\"adType\":\"initRewardVideo\",\"param\":1,\"adId\":\"real\",\"testAdId\":\"test\"},{\"adType\":[]},{\"adType\":\"initNativePatch\",\"param\":3,\"style\":\"S\",\"adId\":\"p\",\"testAdId\":\"tp\"}]}", "X");
        Assert.Equal(3, config.adParams.Count);
        Assert.Null(config.adParams[1]);
        Assert.All(config.adParams.Where(u => u != null), u => Assert.Equal(Channel.HUAWEI, u!.channel));
    }

    /// <summary>
    /// A unit with a style is named style, underscore, id; the reward unit has no style and keeps
    /// its bare id. HUAWEI gets its test ids. The order of registration is part of the check.
    /// </summary>
    [Theory]
    [InlineData("OPPO", "NativeBannerBottom_oppo-nb-0,oppo-rv-1,NativePatchCorner_oppo-np-3,NativeStyleFull_oppo-ni-2")]
    [InlineData("HUAWEI", "NativeBannerBottom_test-nb-0,test-rv-1,NativePatchCorner_test-np-3")]
    [InlineData("XIAOMI", "NativeBannerBottom_xiaomi-nb-0,xiaomi-rv-1,NativePatchCorner_xiaomi-np-3")]
    [InlineData("NONE", "")]
    public void The_channels_units_are_registered_at_start_under_their_composed_names(string channel, string names)
    {
        using var game = new AdGame(channel);
        Assert.Equal(names, string.Join(",", game.Stand.unitNames));
    }

    /// <summary>
    /// A null result means the name is accepted. Case does not matter, as "test" passes, but an
    /// empty name or one with a path in it is refused.
    /// </summary>
    [Theory]
    [InlineData("NONE", null)]
    [InlineData("test", null)]
    [InlineData("OPPO", null)]
    [InlineData("Panels", "--ad-channel takes one of")]
    [InlineData("../TEST", "--ad-channel takes one of")]
    [InlineData("", "--ad-channel takes one of")]
    public void The_option_takes_only_channels_the_build_carries(string name, string? error)
    {
        var message = AdChannelConfig.OptionError(name);
        if (error == null) Assert.Null(message);
        else Assert.StartsWith(error, message);
    }

    [Fact]
    public void An_unknown_stored_channel_means_no_ads()
    {
        using var log = new LogCapture();
        // The stored name reaches the game through its preferences at start. It is refused with a
        // log line, the channel falls back to NONE, and requests then run their action at once.
        using var game = new AdGame("../../etc/passwd");
        Assert.Equal(Channel.NONE, game.Ads.channel);
        Assert.True(log.Contains("not a plain name"));
        int granted = 0;
        game.Ads.ShowAD("video", () => granted++);
        Assert.Equal(1, granted);
    }

    [Fact]
    public void Every_shipped_channel_reads_and_defines_the_keys_the_game_asks_for()
    {
        using var log = new LogCapture();
        // The first known name is left out, since the loop demands a channel other than NONE from
        // the names it visits.
        foreach (var name in AdChannelConfig.Known().Skip(1))
        {
            var config = AdChannelConfig.Load(name);
            Assert.NotEqual(Channel.NONE, config.channel);
            foreach (var key in new[] { "close", "game", "show", "video" }) Assert.Contains(config.showAd, r => r.key == key);
            // An entry that could not be read would stay in the list as null, so this finds
            // damaged units in the files.
            Assert.DoesNotContain(null, config.adParams);
            Assert.All(config.bannerParam, b => Assert.NotNull(b));
        }
        Assert.False(log.Contains("unreadable"));
    }
}
