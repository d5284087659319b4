/*
 * Runs the fetch of the marketing and version sheets through HttpWebRequests and checks what
 * reaches the panels and values of a MarketingFixture. Each test first gives a LoopbackServer its
 * answers, then builds a ServicesWorld with the sheet addresses in its settings, sets
 * Application.Version and runs frames. The version sheet is asked for only once the marketing
 * sheet has been dealt with, so the failure tests also check that the second request still goes
 * out. A poster appears when the marketing sheet and its picture are good, and the update prompt
 * when the version sheet names a newer version than 1.0.0.
 */
using System.Text;
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Tests.Services;

/// <summary>The launch fetch against a real HTTP server on the loopback address.</summary>
public class SheetFetchTests
{
    /// <summary>
    /// Shorter than the 3-second answer of the slow case. The expected "no answer within 0.5 s"
    /// text contains this value, so the two must change together.
    /// </summary>
    private static readonly TimeSpan ShortTimeout = TimeSpan.FromSeconds(0.5);

    private static byte[] Png(int w, int h)
    {
        var t = new Texture2D(w, h);
        Array.Fill(t.Pixels, new Color32(200, 40, 10));
        return PictureEncoder.EncodePng(t);
    }

    private static byte[] Gzip(string text)
    {
        using var ms = new MemoryStream();
        // The gzip stream is disposed before the buffer is read, because it writes its last data
        // and trailer only then; leaveOpen keeps the memory stream open past that.
        using (var z = new System.IO.Compression.GZipStream(ms, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true)) z.Write(Encoding.UTF8.GetBytes(text));
        return ms.ToArray();
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it; the server has to have its answers
    /// before frames are run.
    /// </summary>
    private static (ServicesWorld World, MarketingFixture Fixture) Start(LoopbackServer server, string marketingUrl, string versionUrl)
    {
        var settings = new GameSettings { MarketingSheetUrl = marketingUrl, VersionSheetUrl = versionUrl };
        var world = new ServicesWorld(settings, web: q => new HttpWebRequests(q, offline: false, ShortTimeout));
        // The version sheets are compared with this: 1.0.1, 1.1.0 and 2.0.0 open the prompt, 1.0.0
        // does not.
        Application.Version = "1.0.0";
        return (world, new MarketingFixture(world));
    }

    [Fact]
    public void Both_sheets_and_the_picture_arrive_and_act()
    {
        using var server = new LoopbackServer();
        server.Answer("/pic.png", 200, Png(6, 3));
        // The first field is the picture's address and the last one the switch that shows the
        // poster, accepted here in capitals and as "True" in the JPEG test.
        server.Answer("/m", $"{server.Url("/pic.png")},https://store.example/app,ios,Other Game,TRUE");
        // The second field is the version, the fourth the forced-update flag and the fifth the ads
        // count, so 3 must turn up in adsCount. The body is really compressed, so the fields are
        // readable only after decompression.
        server.Answer("/v", 200, Gzip("New version!,1.1.0,x,False,3"), headers: "Content-Encoding: gzip\r\n");
        // five redirects are followed, relative ones too
        server.Redirect("/r1", server.Url("/r2"), 301);
        server.Redirect("/r2", "/r3", 307);
        // "r4" has no leading slash, so it resolves against /r3 and becomes /r4.
        server.Redirect("/r3", "r4", 308);
        server.Redirect("/r4", server.Url("/r5"), 303);
        // This is the fifth hop (r1 to r2, r3, r4, r5 and /m), exactly at the limit; the "six
        // redirects" case goes one past it.
        server.Redirect("/r5", "/m");
        var (world, f) = Start(server, server.Url("/r1"), server.Url("/v"));
        using (world)
        {
            // The two sheets take three frames, and the fourth leaves room for the picture.
            world.Host.RunFrames(4);
            Assert.True(f.Canvas!.ActiveSelf);
            Assert.Equal((6, 3), (f.Poster!.Texture!.Width, f.Poster.Texture.Height));
            // Index 17 is the last of the 6 x 3 = 18 pixels, so the whole picture must have been
            // filled.
            Assert.Equal(new Color32(200, 40, 10), f.Poster.Texture.Pixels[17]);
            Assert.True(f.Prompt.ActiveSelf);
            Assert.Equal(3, f.Ads.adsCount);
            // Scaled time stands still with the poster and prompt open; the tests where neither
            // opens expect 1.
            Assert.Equal(0f, Time.TimeScale);
        }
    }

    [Fact]
    public void A_jpeg_poster_arrives_and_opens()
    {
        using var server = new LoopbackServer();
        // Three bytes per pixel, 40 x 30 x 3 = 3600 in all, which is the layout the RedGreenBlue
        // writer takes.
        var rgb = Enumerable.Repeat(new byte[] { 200, 40, 10 }, 40 * 30).SelectMany(p => p).ToArray();
        using var jpeg = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgb, 40, 30, StbImageWriteSharp.ColorComponents.RedGreenBlue, jpeg, 90);
        server.Answer("/poster.jpg", 200, jpeg.ToArray());
        server.Answer("/m", $"{server.Url("/poster.jpg")},https://store.example/app,ios,Other Game,True");
        server.Answer("/v", "New version!,1.0.0,x,False,3");
        var (world, f) = Start(server, server.Url("/m"), server.Url("/v"));
        using (world)
        {
            world.Host.RunFrames(4);
            Assert.True(f.Canvas!.ActiveSelf);
            Assert.Equal((40, 30), (f.Poster!.Texture!.Width, f.Poster.Texture.Height));
            // JPEG is lossy, so the red value of 200 may come back up to 10 off. Index 500 is row
            // 12, column 20, near the middle.
            Assert.InRange(f.Poster.Texture.Pixels[500].R, 190, 210);
        }
    }

    /// <summary>
    /// The first value picks the address in the test's switch and must match a case there, or the
    /// default certificate address is used. The second is only the start of the expected log line,
    /// so a message may go on with details that differ between systems.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "refused", "Error: Marketing sheet: cannot connect" },
        { "404", "Error: Marketing sheet: HTTP/1.1 404 Not Found" },
        { "too big", "Error: Marketing sheet: the answer is larger than 1048576 bytes" },
        { "declared too big", "Error: Marketing sheet: the answer is 1048577 bytes; at most 1048576 are accepted" },
        { "slow", "Error: Marketing sheet: no answer within 0.5 s" },
        { "not http", "Error: Marketing sheet: not an http or https address" },
        { "redirect to file", "Error: Marketing sheet: redirected to a file: address; only http and https are followed" },
        { "redirect to javascript", "Error: Marketing sheet: redirected to a javascript: address" },
        { "redirect to data", "Error: Marketing sheet: redirected to a data: address" },
        { "redirect to ftp", "Error: Marketing sheet: redirected to a ftp: address" },
        { "redirect to gopher", "Error: Marketing sheet: redirected to a gopher: address" },
        { "six redirects", "Error: Marketing sheet: more than 5 redirects" },
        { "redirect without an address", "Error: Marketing sheet: HTTP 302 redirect without a Location" },
        { "https down to http", "Error: Marketing sheet: redirected from https down to http" },
        { "gzip that is not", "Error: Marketing sheet: the answer is labelled gzip but does not decompress" },
        { "deflate that is not", "Error: Marketing sheet: the answer is labelled deflate but does not decompress" },
        { "untrusted certificate", "Error: Marketing sheet: the secure connection was refused: the certificate's chain is not trusted" },
        { "expired certificate", "Error: Marketing sheet: the secure connection was refused: the certificate has expired" },
        { "certificate for another name", "Error: Marketing sheet: the secure connection was refused: the certificate is for another name" },
        { "status text with control codes", "Error: Marketing sheet: HTTP/1.1 500 Bad\\x1B[31m\\x07 day" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_marketing_sheet_is_logged_and_the_version_sheet_still_runs(string kind, string logged)
    {
        using var server = new LoopbackServer();
        // The secure server's certificate is self-signed, so even the default one, with the right
        // name and dates, is refused as untrusted. The expired one ran from 30 days ago until
        // yesterday, and the third carries a name other than the address asked for.
        using var secure = new LoopbackServer(kind switch
        {
            "expired certificate" => TestCertificates.Make("127.0.0.1", validFromDays: -30, validToDays: -1),
            "certificate for another name" => TestCertificates.Make("sheets.example"),
            _ => TestCertificates.Make("127.0.0.1"),
        });
        // One byte over the limit: 1048576 + 1 = 1048577, the number in the "declared too big"
        // message.
        var big = Encoding.ASCII.GetBytes(new string('x', WebLimits.SheetBytes + 1));
        // Without a declared length the client can find the excess only while reading; the next
        // answer declares it and can be refused from the header alone.
        server.Answer("/big", 200, big, declareLength: false);
        server.Answer("/bigdeclared", 200, big);
        server.Answer("/slow", "pic,a,b,c,True", TimeSpan.FromSeconds(3));
        server.Answer("/v", "Update,1.0.1,x,True,5");
        // Plain text under a gzip label, so decompression has to fail although the text itself
        // would be a valid sheet.
        server.Answer("/gzip", 200, Encoding.ASCII.GetBytes("pic,a,b,c,True"), headers: "Content-Encoding: gzip\r\n");
        server.Answer("/deflate", 200, Encoding.ASCII.GetBytes("pic,a,b,c,True"), headers: "Content-Encoding: deflate\r\n");
        // The reason phrase holds an escape and a bell character, which must reach the log as the
        // visible text \x1B and \x07.
        server.Answer("/hostile", 500, [], reason: "Bad\u001B[31m\u0007 day");
        server.Answer("/nowhere", 302, []);
        // /loop0 to /loop5 are six redirects, one more than allowed. /loop6 holds a good sheet, so
        // a client that followed them all would log no error and fail the test.
        for (var i = 0; i < 6; i++) server.Redirect($"/loop{i}", $"/loop{i + 1}");
        server.Answer("/loop6", "pic,a,b,c,True");
        server.Redirect("/file", "file:///etc/passwd");
        server.Redirect("/javascript", "javascript:alert(1)");
        server.Redirect("/data", "data:text/plain,pic,a,b,c,True");
        server.Redirect("/ftp", "ftp://127.0.0.1/sheet");
        // Points at this server's own port and a path with a good sheet, so a client that treated
        // the address as plain http would succeed and be noticed.
        server.Redirect("/gopher", $"gopher://127.0.0.1:{server.Port}/m");
        secure.Redirect("/down", server.Url("/m"));
        server.Answer("/m", "pic,a,b,c,True");
        // The three certificate cases fall to the default: the secure /m address, where the
        // connection fails before any answer is read.
        var marketing = kind switch
        {
            "refused" => LoopbackServer.RefusedUrl("/m"),
            "404" => server.Url("/nothing-here"),
            "too big" => server.Url("/big"),
            "declared too big" => server.Url("/bigdeclared"),
            "slow" => server.Url("/slow"),
            "not http" => "file:///etc/passwd",
            "redirect to file" => server.Url("/file"),
            "redirect to javascript" => server.Url("/javascript"),
            "redirect to data" => server.Url("/data"),
            "redirect to ftp" => server.Url("/ftp"),
            "redirect to gopher" => server.Url("/gopher"),
            "six redirects" => server.Url("/loop0"),
            "redirect without an address" => server.Url("/nowhere"),
            "https down to http" => secure.Url("/down"),
            "gzip that is not" => server.Url("/gzip"),
            "deflate that is not" => server.Url("/deflate"),
            "status text with control codes" => server.Url("/hostile"),
            _ => secure.Url("/m"),
        };
        var settings = new GameSettings { MarketingSheetUrl = marketing, VersionSheetUrl = server.Url("/v") };
        // only the slow answer is meant to run out of time; a loaded machine may take longer than that for a handshake
        var timeout = kind == "slow" ? ShortTimeout : TimeSpan.FromSeconds(10);
        // The downgrade case has to get through the secure handshake to see the redirect at all,
        // so only its client is given the server's certificate to accept.
        Func<MainThreadQueue, IWebRequests> web = kind == "https down to http"
            ? q => new HttpWebRequests(q, timeout, secure.Certificate!)
            : q => new HttpWebRequests(q, offline: false, timeout);
        using var world = new ServicesWorld(settings, web: web);
        Application.Version = "1.0.0";
        var f = new MarketingFixture(world);

        // The prompt opens only after the version sheet has been read (1.0.1 against 1.0.0), so by
        // then the marketing failure must already be in the log.
        Assert.True(world.Host.RunUntil(() => f.Prompt.ActiveSelf, 5f), kind);
        var lines = world.Log.Sink.Lines.ToList();
        // With no matching line FindIndex gives -1 and the indexer throws, which fails the test as
        // well.
        Assert.StartsWith(logged, lines[lines.FindIndex(l => l.StartsWith("Error: Marketing sheet", StringComparison.Ordinal))]);
        Assert.True(world.Logged("Not Connected"));
        // Looks at every captured line, not just the error, so control characters from a server
        // are caught wherever they are logged.
        Assert.DoesNotContain(lines, l => l.Any(char.IsControl));
        Assert.False(f.Canvas!.ActiveSelf);
        Assert.Equal("", f.Ads.MainString);
        // 5 and the forced flag come from the version sheet, which shows that its values were
        // taken over and not just its arrival noticed.
        Assert.Equal(5, f.Ads.adsCount);
        Assert.True(f.Ads.isForceUpdate);
        // A bound over both servers, so a client that kept retrying or redirecting would fail
        // here.
        Assert.True(server.Requests + secure.Requests < 20);
    }

    [Fact]
    public void A_version_sheet_that_fails_leaves_the_defaults()
    {
        using var server = new LoopbackServer();
        // An empty sheet is an answer without a poster, which lets the version request follow and
        // be the one that fails.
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

    /// <summary>
    /// The PNG is cut at 40 bytes: 8 for the signature and 25 for the header chunk leave 7 of the
    /// next chunk. The header is therefore whole and only the picture data is missing.
    /// </summary>
    public static TheoryData<string, byte[], string> BadPictures => new()
    {
        { "garbage", Encoding.ASCII.GetBytes("<html>not a picture</html>"), "Warning: error:not a PNG or JPEG picture" },
        { "jpeg header only", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, 74, 70, 73, 70], "Warning: error:the JPEG picture's header is damaged or truncated" },
        { "truncated", Png(8, 8)[..40], "Warning: error:the picture is truncated" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_picture_that_does_not_decode_is_a_warning_and_no_poster(string kind, byte[] picture, string logged)
    {
        using var server = new LoopbackServer();
        server.Answer("/pic", 200, picture);
        server.Answer("/m", $"{server.Url("/pic")},a,b,c,True");
        // The version equals the running one, so no prompt opens and a time scale of 1 below shows
        // that the poster did not stop time either.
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
        // Built without a timeout of its own, unlike the worlds from Start, so the 300 ms answers
        // are not measured against ShortTimeout.
        using var world = new ServicesWorld(settings, web: q => new HttpWebRequests(q, offline: false));
        Application.Version = "1.0.0";
        var f = new MarketingFixture(world);

        // frame 1 asks for the marketing sheet, frame 2 reads it and asks for the version sheet, frame 3 reads that
        world.Host.RunFrames(2);
        // Checked on both sides: two frames are too few even with no delay, and the third is
        // enough even at 300 ms for each answer.
        Assert.False(f.Prompt.ActiveSelf);
        world.Host.RunFrames(1);
        Assert.True(f.Prompt.ActiveSelf);
    }
}
