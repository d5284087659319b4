/*
 * Checks how the marketing and version sheets, each one line of comma-separated fields, turn into
 * ad settings, a poster and an update prompt. A test places bodies in the fake web, builds a
 * MarketingFixture, runs ten frames so the requests can finish, and reads the results from the
 * fixture and the list of requested addresses. The marketing sheet comes first, and a body that
 * cannot be read there keeps the version sheet from being requested.
 */
using Contrail.Engine;

namespace Contrail.Tests.Services;

public class RemoteSheetTests
{
    /// <summary>
    /// The first two addresses must equal the default settings in ServicesWorld, or the fake web
    /// would have no body for the requests made.
    /// </summary>
    private const string Marketing = "https://sheets.example/marketing";
    private const string Version = "https://sheets.example/version";
    private const string Picture = "https://cdn.example/poster.png";

    /// <summary>
    /// The application version is 1.4.0-rc in each row, and the prompt opens on any difference,
    /// even in letter case. An empty marketing body or a failed request still leads to the version
    /// sheet, but a short body or a flag such as "yes" stops there. A cadence of "three" prevents
    /// the prompt although 9.9.9 differs, and adsCount stays at its default of 2.
    /// </summary>
    public static TheoryData<string, string?, string?, bool, bool, int, bool, bool> Sheets => new()
    {
        // case, marketing body (null: request fails), version body, poster open, prompt open, adsCount, version asked, picture asked
        { "lower-case flag opens the poster", $"{Picture}, https://store.example/a, https://ios.example/a, Sky Racer, true", "Update!,1.4.0-rc,x,False,2", true, false, 2, true, true },
        { "False keeps the picture but opens nothing", $"{Picture},a,b,c,False", "Update!,1.4.0-rc,x,False,2", false, false, 2, true, true },
        { "a version with spaces and line breaks is trimmed", "", "Update!,\t1.4.0-rc \r\n,x,False,2", false, false, 2, true, false },
        { "a different letter case opens the prompt", "", "Update!,1.4.0-RC,x,False,2", false, true, 2, true, false },
        { "two-field version body makes no comparison", "", "Please update, 9.9.9", false, false, 2, true, false },
        { "cadence 3", "", "Update!,1.4.0-rc,x,False,3", false, false, 3, true, false },
        { "a negative cadence with its sign", "", "Update!,1.4.0-rc,x,false,-1", false, false, -1, true, false },
        { "a marketing flag that does not parse skips the rest", $"{Picture},a,b,c,yes", "Update!,9.9.9,x,False,3", false, false, 2, false, false },
        { "a cadence that does not parse skips the comparison", "", "Update!,9.9.9,x,True,three", false, false, 2, true, false },
        { "a short marketing body skips the rest", $"{Picture},a", "Update!,9.9.9,x,False,3", false, false, 2, false, false },
        { "empty bodies change nothing", "", "", false, false, 2, true, false },
        { "a failed marketing request still checks the version", null, "Update!,2.0.0,x,False,4", false, true, 4, true, false },
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void Sheets_are_read_field_by_field(string @case, string? marketing, string? version, bool poster, bool prompt, int adsCount, bool versionAsked, bool pictureAsked)
    {
        using var world = new ServicesWorld();
        // Set after the world is built, because its constructor assigns a version of its own.
        Application.Version = "1.4.0-rc";
        if (marketing is not null) world.Web.Bodies[Marketing] = marketing;
        if (version is not null) world.Web.Bodies[Version] = version;
        world.Web.Pictures[Picture] = new Texture2D(4, 2);
        var f = new MarketingFixture(world);

        world.Host.RunFrames(10);

        // Time is expected to stand still when either panel is open. The case name is in both
        // tuples to identify the failing row.
        Assert.Equal(
            (@case, poster, prompt, poster || prompt ? 0f : 1f, adsCount, versionAsked, pictureAsked),
            (@case, f.Canvas!.ActiveSelf, f.Prompt.ActiveSelf, Time.TimeScale, f.Ads.adsCount, world.Web.Requested.Contains(Version), world.Web.Requested.Contains(Picture)));
        if (poster) Assert.Same(world.Web.Pictures[Picture], f.Poster!.Texture);
        if (pictureAsked) Assert.NotNull(f.Ads.marketingTexture);
    }

    [Fact]
    public void Two_field_version_sets_message_and_code_and_keeps_the_rest()
    {
        using var world = new ServicesWorld();
        world.Web.Bodies[Marketing] = "";
        world.Web.Bodies[Version] = " Please update ,9.9.9";
        var f = new MarketingFixture(world);
        // Set to true beforehand, so that a two-field body which reset the flag would be noticed.
        f.Ads.isForceUpdate = true;
        world.Host.RunFrames(10);
        Assert.Equal("Please update", f.Ads.versionMSG);
        Assert.Equal("9.9.9", f.Ads.versionCode);
        Assert.True(f.Ads.isForceUpdate);
        Assert.Equal(2, f.Ads.adsCount);
    }

    [Fact]
    public void Marketing_fields_read_before_a_bad_flag_keep_their_new_values()
    {
        using var world = new ServicesWorld();
        // Four fields are good and the fifth does not parse as a flag. The link and name are
        // stored, trimmed, but the flag stays false and the one request made is the marketing
        // sheet's.
        world.Web.Bodies[Marketing] = " pic , https://store.example/a ,ios, Name ,maybe";
        var f = new MarketingFixture(world);
        world.Host.RunFrames(10);
        Assert.Equal("https://store.example/a", f.Ads.applinkURLAndroid);
        Assert.Equal("Name", f.Ads.marketingAppName);
        Assert.False(f.Ads.marketingFlag);
        Assert.Single(world.Web.Requested);
    }

    [Fact]
    public void Empty_sheet_addresses_fetch_nothing_and_the_defaults_hold()
    {
        // Default settings carry no sheet addresses. The real web client replaces the fake one
        // here, so the errors come from its own handling of an empty address.
        using var world = new ServicesWorld(new Contrail.Platform.GameSettings(), web: q => new Contrail.Platform.HttpWebRequests(q, offline: false));
        var f = new MarketingFixture(world);
        world.Host.RunFrames(10);
        Assert.True(world.Logged("Error: Marketing sheet: no address is configured"));
        Assert.True(world.Logged("Error: Version sheet: no address is configured"));
        Assert.Equal(2, f.Ads.adsCount);
        Assert.False(f.Prompt.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }
}
