using System.Text;
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Tests.Services;

/// <summary>The launch fetch against a real HTTP server on the loopback address.</summary>
public class SheetFetchTests
{
    private static readonly TimeSpan ShortTimeout = TimeSpan.FromSeconds(0.5);

    private static byte[] Png(int w, int h)
    {
        var t = new Texture2D(w, h);
        Array.Fill(t.Pixels, new Color32(200, 40, 10));
        return PngEncoder.Encode(t);
    }

    private static (ServicesWorld World, MarketingFixture Fixture) Start(LoopbackServer server, string marketingUrl, string versionUrl)
    {
        var settings = new GameSettings { MarketingSheetUrl = marketingUrl, VersionSheetUrl = versionUrl };
        var world = new ServicesWorld(settings, web: q => new HttpWebRequests(q, offline: false, ShortTimeout));
        Application.Version = "1.0.0";
        return (world, new MarketingFixture(world));
    }

    [Fact]
    public void Both_sheets_and_the_picture_arrive_and_act()
    {
        using var server = new LoopbackServer();
        server.Answer("/pic.png", 200, Png(6, 3));
        server.Answer("/m", $"{server.Url("/pic.png")},https://store.example/app,ios,Other Game,TRUE");
        server.Answer("/v", "New version!,1.1.0,x,False,3");
        var (world, f) = Start(server, server.Url("/m"), server.Url("/v"));
        using (world)
        {
            world.Host.RunFrames(4);
            Assert.True(f.Canvas!.ActiveSelf);
            Assert.Equal((6, 3), (f.Poster!.Texture!.Width, f.Poster.Texture.Height));
            Assert.Equal(new Color32(200, 40, 10), f.Poster.Texture.Pixels[17]);
            Assert.True(f.Prompt.ActiveSelf);
            Assert.Equal(3, f.Ads.adsCount);
            Assert.Equal(0f, Time.TimeScale);
        }
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "refused", "Error: Marketing sheet: cannot connect" },
        { "404", "Error: Marketing sheet: HTTP/1.1 404 Not Found" },
        { "too big", "Error: Marketing sheet: the answer is larger than 1048576 bytes" },
        { "declared too big", "Error: Marketing sheet: the answer is 1048577 bytes; at most 1048576 are accepted" },
        { "slow", "Error: Marketing sheet: no answer within 0.5 s" },
        { "not http", "Error: Marketing sheet: not an http or https address" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_marketing_sheet_is_logged_and_the_version_sheet_still_runs(string kind, string logged)
    {
        using var server = new LoopbackServer();
        var big = Encoding.ASCII.GetBytes(new string('x', WebLimits.SheetBytes + 1));
        server.Answer("/big", 200, big, declareLength: false);
        server.Answer("/bigdeclared", 200, big);
        server.Answer("/slow", "pic,a,b,c,True", TimeSpan.FromSeconds(3));
        server.Answer("/v", "Update,1.0.1,x,True,5");
        var marketing = kind switch
        {
            "refused" => LoopbackServer.RefusedUrl("/m"),
            "404" => server.Url("/nothing-here"),
            "too big" => server.Url("/big"),
            "declared too big" => server.Url("/bigdeclared"),
            "slow" => server.Url("/slow"),
            _ => "file:///etc/passwd",
        };
        var (world, f) = Start(server, marketing, server.Url("/v"));
        using (world)
        {
            Assert.True(world.Host.RunUntil(() => f.Prompt.ActiveSelf, 5f));
            Assert.Contains(logged, world.Log.Sink.Lines[world.Log.Sink.Lines.ToList().FindIndex(l => l.StartsWith("Error: Marketing sheet", StringComparison.Ordinal))]);
            Assert.True(world.Logged("Not Connected"));
            Assert.False(f.Canvas!.ActiveSelf);
            Assert.Equal("", f.Ads.MainString);
            Assert.Equal(5, f.Ads.adsCount);
            Assert.True(f.Ads.isForceUpdate);
        }
    }

    [Fact]
    public void A_version_sheet_that_fails_leaves_the_defaults()
    {
        using var server = new LoopbackServer();
        server.Answer("/m", "");
        var (world, f) = Start(server, server.Url("/m"), LoopbackServer.RefusedUrl("/v"));
        using (world)
        {
            world.Host.RunFrames(5);
            Assert.True(world.Logged("Error: Version sheet: cannot connect"));
            Assert.Equal(2, f.Ads.adsCount);
            Assert.False(f.Prompt.ActiveSelf);
            Assert.Equal(1f, Time.TimeScale);
        }
    }

    public static TheoryData<string, byte[], string> BadPictures => new()
    {
        { "garbage", Encoding.ASCII.GetBytes("<html>not a picture</html>"), "Warning: error:not a PNG picture" },
        { "jpeg", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, 74, 70, 73, 70], "Warning: error:JPEG pictures are not supported" },
        { "truncated", Png(8, 8)[..40], "Warning: error:the picture is truncated" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_picture_that_does_not_decode_is_a_warning_and_no_poster(string kind, byte[] picture, string logged)
    {
        using var server = new LoopbackServer();
        server.Answer("/pic", 200, picture);
        server.Answer("/m", $"{server.Url("/pic")},a,b,c,True");
        server.Answer("/v", "Update,1.0.0,x,False,2");
        var (world, f) = Start(server, server.Url("/m"), server.Url("/v"));
        using (world)
        {
            world.Host.RunFrames(5);
            Assert.True(world.Logged(logged), kind);
            Assert.False(f.Canvas!.ActiveSelf);
            Assert.Null(f.Ads.marketingTexture);
            Assert.Equal(1f, Time.TimeScale);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void Headless_frames_see_each_answer_in_the_frame_after_its_request_however_slow_the_server(int delayMs)
    {
        using var server = new LoopbackServer();
        var delay = TimeSpan.FromMilliseconds(delayMs);
        server.Answer("/m", "", delay);
        server.Answer("/v", "Update,2.0.0,x,False,2", delay);
        var settings = new GameSettings { MarketingSheetUrl = server.Url("/m"), VersionSheetUrl = server.Url("/v") };
        using var world = new ServicesWorld(settings, web: q => new HttpWebRequests(q, offline: false));
        Application.Version = "1.0.0";
        var f = new MarketingFixture(world);

        // frame 1 asks for the marketing sheet, frame 2 reads it and asks for the version sheet, frame 3 reads that
        world.Host.RunFrames(2);
        Assert.False(f.Prompt.ActiveSelf);
        world.Host.RunFrames(1);
        Assert.True(f.Prompt.ActiveSelf);
    }
}
