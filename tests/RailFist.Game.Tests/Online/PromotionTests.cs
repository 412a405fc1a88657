/*
 * Runs the promotion client inside a full game scene while a scripted web client plays the server.
 * A scene test first calls Server, which installs the web client, the replies and a shared log,
 * then builds a MatchHost, waits for the title, calls the static Show and steps frames before
 * reading the client's state. Because the online settings are static, the script has to be in
 * place before the game starts. The last tests need no scene: they hand PNG bytes straight to the
 * picture decoder.
 */
using System.Buffers.Binary;
using RailFist.Engine.Imaging;
using RailFist.Engine.Platform;
using RailFist.Engine.Storage;
using RailFist.Game.Online;
using RailFist.Game.Save;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Online;

/// <summary>The cross-promotion client in the real scene, its server scripted.</summary>
public sealed class PromotionTests
{
    const int Fps = MatchHost.Fps;

    /// <summary>
    /// Encodes a repeatable pattern rather than a flat colour; byte values wrap at 256, so i = 7
    /// gives 270 and is stored as 14.
    /// </summary>
    static byte[] Picture(int w = 6, int h = 4)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 + 11);
        return PngEncoder.Encode(rgba, w, h);
    }

    /// <summary>
    /// Builds the registration reply. The arguments are pasted in unescaped, so a quote or
    /// backslash in one would break the JSON. The default link lies under /promo/, which Server
    /// answers with a picture.
    /// </summary>
    static string Register(int lifeTime = 30, int cooldown = 120, string link = ScriptedWeb.Base + "/promo/2.png", string bundle = "org.railfist.lanterns") =>
        $"{{\"result\":true,\"data\":{{\"bundeId\":\"{bundle}\",\"appId\":1,\"adAppId\":2,\"verticalOrientation\":0,\"horizontalOrientation\":1," +
        $"\"offsetX\":-40,\"offsetY\":-60,\"relativeScreenSizeX\":1920,\"relativeScreenSizeY\":1080,\"adSizeX\":360,\"adSizeY\":180," +
        $"\"buttonVisualLink\":\"{link}\",\"cooldown\":{cooldown},\"lifeTime\":{lifeTime},\"scaleAnimationMinScale\":0.9,\"scaleAnimationMaxScale\":1.1,\"scaleAnimationSpeed\":0.5}}}}";

    /// <summary>
    /// Writes to the same list as the reported actions, so a test can check which of the two came
    /// first.
    /// </summary>
    sealed class Opener(List<string> log) : ILinkOpener
    {
        public void Open(string url) => log.Add("open " + url);
    }

    static (ScriptedWeb Web, List<string> Log) Server(string? register = null)
    {
        var web = new ScriptedWeb();
        var log = new List<string>();
        web.Answer("/registerApp.php", register ?? Register());
        web.Answer("/promo/", _ => Picture());
        // "actionType=" is 11 characters long, so the slice starts at its value and keeps one
        // character: "actionType=1" is logged as "action 1".
        web.Answer("/sendAction.php", u => { log.Add("action " + u[(u.IndexOf("actionType=", StringComparison.Ordinal) + 11)..][..1]); return "{}"u8.ToArray(); });
        OnlineSettings.LinkOpener = new Opener(log);
        return (web, log);
    }

    /// <summary>
    /// Looked up on each use, so a test that builds several games in turn reaches the current one.
    /// </summary>
    static PromotionClient Client => GameServices.Active.Promotion!;

    [Fact]
    public void A_shown_promotion_fades_in_pulses_and_ends_itself_after_a_third_of_its_lifetime_reporting_no_tap()
    {
        var (web, log) = Server();
        // Using declarations are disposed in reverse order: the game goes first, and only then
        // does the web client reset the online settings.
        using var _ = web;
        using var game = new MatchHost();
        game.WaitForTitle();
        PromotionClient.Show();
        game.Step(3);
        Assert.True(Client.isStarted && Client.isShown);
        Assert.Contains(web.Paths, p => p == "/registerApp.php?bundleId=org.railfist.game&adShowCount=0&test=0&platform=0");
        Assert.Equal((6, 4), (Client.picture.Width, Client.picture.Height));
        var rect = Client.buttonImage!.RectTransform;
        // Offset and size are the -40, -60 and 360 by 180 of Register, taken over unscaled.
        Assert.Equal((new System.Numerics.Vector2(1f, 0.5f), new System.Numerics.Vector2(-40f, -60f), new System.Numerics.Vector2(360f, 180f)), (rect.Pivot, rect.AnchoredPosition, rect.SizeDelta));

        game.Step(Fps / 2);
        // Half a second in, the picture is about half opaque, and the button already takes taps.
        Assert.InRange(Client.buttonImage.Color.A, 0.4f, 0.6f);
        Assert.True(Client.button!.Interactable);
        var scales = new HashSet<float>();
        // Samples the pulse every 6 frames. Rounding to three decimals lets the set count distinct
        // sizes, so more than five of them shows a moving scale and not one stuck inside the
        // range.
        for (int i = 0; i < 20; i++) { game.Step(6); scales.Add(MathF.Round(Client.buttonImage.Transform.LocalScale.X, 3)); }
        Assert.All(scales, s => Assert.InRange(s, 0.9f, 1.1f));
        Assert.True(scales.Count > 5);

        game.Host.Until(() => !Client.isStarted, 12 * Fps);
        // The counter ends at the lifetime of 30 although the wait above allows only 12 seconds of
        // frames, so it runs ahead of the clock: 30 is used up in about 10 seconds.
        Assert.InRange(Client.totalVisibleTime, 30.0, 30.2);
        Assert.Equal(new[] { "action 0" }, log);
        game.Step(Fps / 2);
        Assert.Equal(0f, Client.buttonImage.Color.A);
        Assert.False(Client.button.Interactable);
        Assert.Equal(1, game.Prefs.GetInt(SaveKeys.CrossPromoShowCount));

        // In the cooldown a Show brings nothing and forgets the wish.
        PromotionClient.Show();
        game.Step(3);
        Assert.False(Client.isStarted || Client.isStarting || Client.showWhenLoaded);
        // Still one registration in total: the second Show did not even ask the server.
        Assert.Single(web.Paths, p => p.StartsWith("/registerApp.php", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tap_reports_the_tap_before_the_store_page_opens_and_only_a_valid_package_id_is_opened()
    {
        // The tap is reported in all three cases; only the store page depends on the package id.
        foreach (var (bundle, opened) in new[] { ("org.railfist.lanterns", true), ("org.x; rm -rf ~", false), ("javascript:alert(1)", false) })
        {
            var (web, log) = Server(Register(bundle: bundle));
            using var _ = web;
            using var game = new MatchHost();
            game.WaitForTitle();
            PromotionClient.Show();
            game.Step(Fps);
            Client.button!.Press();
            game.Step();
            // Compares the whole list, so order counts: the report has to precede the opening.
            Assert.Equal(opened ? new[] { "action 1", "open market://details?id=" + bundle } : new[] { "action 1" }, log);
            Assert.False(Client.isStarted);
        }
    }

    [Fact]
    public void A_refusal_fetches_no_picture_and_the_next_start_waits_out_five_minutes()
    {
        var (web, _) = Server("{\"result\":false}");
        using var __ = web;
        using var game = new MatchHost();
        game.WaitForTitle();
        PromotionClient.Show();
        game.Step(3);
        Assert.DoesNotContain(web.Paths, p => p.StartsWith("/promo/", StringComparison.Ordinal));
        Assert.False(Client.isStarted);

        // From here the server would accept, so a Show that still starts nothing is held back by
        // the wait and not by another refusal.
        web.Answer("/registerApp.php", Register());
        game.Host.StepSecondsOf(290f);
        PromotionClient.Show();
        game.Step(3);
        Assert.False(Client.isStarted);
        // 290 + 15 seconds passes the 300 second mark that the Show before it fell short of.
        game.Host.StepSecondsOf(15f);
        PromotionClient.Show();
        game.Step(3);
        Assert.True(Client.isStarted && Client.isShown);
    }

    [Fact]
    public void The_count_sent_with_a_registration_is_the_promotions_loaded_before_it_across_launches()
    {
        // One store outlives the three games and carries the count: launch 0 sends 0 and loads a
        // promotion, so launch 1 sends 1.
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        for (int launch = 0; launch < 3; launch++)
        {
            var (web, _) = Server();
            using var __ = web;
            using var game = new MatchHost(prefs);
            game.WaitForTitle();
            PromotionClient.Show();
            game.Step(3);
            // The trailing & ends the number, so a count of 1 could not be matched by 10.
            Assert.Contains(web.Paths, p => p.Contains($"adShowCount={launch}&", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("http://10.1.2.3/promo/2.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=x")]
    [InlineData("not a link")]
    public void A_picture_from_anywhere_but_https_or_loopback_is_never_fetched(string link)
    {
        var (web, _) = Server(Register(link: link));
        using var __ = web;
        using var game = new MatchHost();
        game.WaitForTitle();
        PromotionClient.Show();
        game.Step(3);
        Assert.DoesNotContain(web.asked, a => a == link);
        Assert.False(Client.isStarted);
        // A refused link also starts a cooldown; three frames after Show its end is still more
        // than 50 seconds away.
        Assert.True(Client.cooldownEndTime > game.Host.Scene.Clock.RealTimeExact + 50);
    }

    /// <summary>
    /// Changes a freshly encoded picture in place, leaving the chunk checksums as they were.
    /// </summary>
    static byte[] WithIhdr(Action<byte[]> change)
    {
        var png = Picture();
        change(png);
        return png;
    }

    /// <summary>
    /// Offsets follow the PNG layout: after the 8 byte signature and 8 bytes of chunk length and
    /// type, width is at 16, height at 20, bit depth at 24, colour type at 25 and interlacing at
    /// 28. The next chunk begins at 33 with its length.
    /// </summary>
    public static IEnumerable<object[]> BrokenPictures()
    {
        var good = Picture();
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "truncated", good[..(good.Length / 2)] };
        yield return new object[] { "no signature", good[1..] };
        yield return new object[] { "too wide", WithIhdr(p => BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(16), 5000)) };
        yield return new object[] { "zero high", WithIhdr(p => BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(20), 0)) };
        yield return new object[] { "palette", WithIhdr(p => p[25] = 3) };
        yield return new object[] { "16 bit", WithIhdr(p => p[24] = 16) };
        yield return new object[] { "interlaced", WithIhdr(p => p[28] = 1) };
        yield return new object[] { "chunk longer than the file", WithIhdr(p => BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(33), 0x7FFFFFF0)) };
        // Starts inside the compressed data and spares the last 16 bytes: that chunk's checksum
        // (4) and the end chunk (12).
        yield return new object[] { "corrupt data", WithIhdr(p => { for (int i = 45; i < p.Length - 16; i++) p[i] ^= 0x5A; }) };
        // The header promises 40 rows while the data holds 4.
        yield return new object[] { "claims more rows", WithIhdr(p => BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(20), 40)) };
    }

    [Theory, MemberData(nameof(BrokenPictures))]
    public void Broken_pictures_read_as_nothing(string what, byte[] png)
    {
        Assert.True(PromotionPicture.Decode(png) == null, what);
    }

    [Fact]
    public void A_good_picture_reads_back_pixel_for_pixel()
    {
        // Width and height differ, so swapping them would show.
        var rgba = new byte[9 * 5 * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 53 + 7);
        var decoded = PromotionPicture.Decode(PngEncoder.Encode(rgba, 9, 5, level: System.IO.Compression.CompressionLevel.Optimal));
        Assert.NotNull(decoded);
        Assert.Equal((9, 5), (decoded.Value.Width, decoded.Value.Height));
        Assert.Equal(rgba, decoded.Value.Rgba);
    }
}
