/*
 * Checks what the player sees when an outside link fails to open. Every test gets a new in-memory
 * game with a recording opener in place of the desktop's, causes or reports a failure, runs a
 * frame and looks the dialog up by object name. The opener and the game's flags are process-wide,
 * so they are set up in the constructor and put back in Dispose.
 */
using Contrail.Engine;
using Contrail.Platform;
using Contrail.Scene;
using Contrail.Tests.Services;
using Contrail.Tests.Support;

namespace Contrail.Tests.Feedback;

/// <summary>The play scene's links when the desktop cannot open them.</summary>
public sealed class AddressDialogTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly HeadlessHost _host;
    private readonly PlatformServices _services;
    private readonly RecordingOpener _opener = new();

    public AddressDialogTests()
    {
        // The resets come before the runtime and the game are built, so that neither starts with
        // values left by an earlier test.
        StaticReset.All();
        RenderSettings.Reset();
        Input.Reset();
        PlayerPrefs.Use(PreferenceStore.InMemory());
        SaveFile.Use(SaveFileStore.InMemory());
        Application.UrlOpener = _opener;
        _rt = new Runtime(11);
        _services = PlatformServices.CreateInMemory(_rt);
        ContrailGame.Create(_rt, new GameOptions { Services = new Dictionary<Type, object> { [typeof(PlatformServices)] = _services } });
        _host = new HeadlessHost(_rt);
        _host.Step();
    }

    public void Dispose()
    {
        Application.UrlOpener = null;
        StaticReset.All();
        RenderSettings.Reset();
    }

    /// <summary>
    /// False when the object or its Button is missing, so asserting the result also proves that the
    /// button is there.
    /// </summary>
    private static bool Click(string name) => GameObject.Find(name)?.GetComponent<Button>() is { } b && b.Click();

    private static string? Shown(string name) => GameObject.Find(name)?.GetComponent<Text>()?.Value;

    [Theory]
    [InlineData("no opener", "RateUs")]
    [InlineData("opener does not start", "MoreGames")]
    [InlineData("opener gives up later", "RateUs")]
    public void A_link_that_cannot_be_opened_shows_its_address_in_a_dialog(string how, string button)
    {
        // These two cases fail during the click itself. The third leaves the opener working and
        // reports the failure after the click.
        if (how == "no opener") Application.UrlOpener = null;
        if (how == "opener does not start") _opener.Starts = false;
        var url = button == "RateUs" ? _services.Settings.StorePageUrl : _services.Settings.DeveloperPageUrl;

        Assert.True(Click(button));
        if (how == "opener gives up later")
        {
            // started fine: nothing to tell yet
            _host.Step();
            Assert.Null(GameObject.Find("DialogOk"));
            // xdg-open exits with an error a moment later; the opener reports it on the main thread
            _rt.MainThread.Post(() => Application.ReportOpenUrlFailed(url));
        }
        _host.Step();

        Assert.NotNull(GameObject.Find("DialogOk"));
        Assert.Equal(AddressDialog.Title, Shown("DialogTitle"));
        Assert.Contains(url, Shown("DialogMessage"));
        Assert.True(Click("DialogOk"));
        // No frame runs between the press and this lookup, so the dialog has to be gone at once.
        Assert.Null(GameObject.Find("DialogOk"));
    }

    [Fact]
    public void A_link_that_opens_shows_nothing_and_a_second_failed_press_adds_no_second_dialog()
    {
        Assert.True(Click("RateUs"));
        _host.Step();
        Assert.Null(GameObject.Find("DialogOk"));

        _opener.Starts = false;
        ExternalLinks.Open(_services.Settings.StorePageUrl);
        ExternalLinks.Open(_services.Settings.StorePageUrl);
        _host.Step();
        // One press must clear the screen: a second dialog from the second failure would still be
        // found afterwards.
        Assert.True(Click("DialogOk"));
        _host.Step();
        Assert.Null(GameObject.Find("DialogOk"));
    }

    [Fact]
    public void An_address_with_control_characters_is_shown_cleaned_and_cut_short()
    {
        // The address has 324 characters: 20, then 300 letters, then 4 that begin with the escape
        // character. The message with its lead must stay under 260, so the address has to be cut
        // while its start survives.
        var url = "https://example.com/" + new string('a', 300) + "\u001b[2J";
        Application.ReportOpenUrlFailed(url);
        _host.Step();

        var message = Shown("DialogMessage")!;
        Assert.DoesNotContain('\u001b', message);
        Assert.True(message.Length < 260, $"{message.Length} characters");
        Assert.StartsWith(AddressDialog.Lead + "https://example.com/aaa", message);
    }
}
