/*
 * Builds the scene objects that the ad and marketing behaviours work on and exposes them to tests
 * as properties. Everything is created and wired inside one BeginBuild scope of the world's
 * runtime, so the behaviours' fields are set by the time that scope ends.
 */
using Contrail.Engine;

namespace Contrail.Tests.Services;

/// <summary>The ad behaviour with the update prompt, and the marketing behaviour with its poster and rate-us prompt.</summary>
internal sealed class MarketingFixture
{
    /// <summary>
    /// Pass false to get the ad behaviour alone; Canvas, Poster, RateUs and Marketing then stay
    /// null.
    /// </summary>
    public MarketingFixture(ServicesWorld world, bool withMarketing = true)
    {
        using (world.Runtime.BeginBuild())
        {
            Prompt = GameObject.CreateUi("UpdatePrompt");
            Version = Prompt.AddComponent<VersionInfo>();
            UpdateButton = GameObject.CreateUi("Update", Prompt.Transform);
            CancelButton = GameObject.CreateUi("Cancel", Prompt.Transform);
            Version.updateButton = UpdateButton;
            Version.cancleButton = CancelButton;
            // The prompt starts hidden, as do VideoNot and RateUs, so a test that finds one active
            // knows it was shown later.
            Prompt.SetActive(false);
            VideoNot = new GameObject("VideoNotAvailable");
            VideoNot.SetActive(false);

            Ads = new GameObject("Ads").AddComponent<GoogleMobileAdsDemoScript>();
            Ads.updateVersionInfo = Prompt;
            Ads.videoNotAvailable = VideoNot;

            if (withMarketing)
            {
                Canvas = GameObject.CreateUi("MarketingCanvas");
                // The poster is a child of the canvas, so deactivating Canvas hides it too.
                Poster = GameObject.CreateUi("Poster", Canvas.Transform).AddComponent<RawImage>();
                RateUs = GameObject.CreateUi("RateUsPrompt");
                RateUs.SetActive(false);
                Marketing = new GameObject("Marketing").AddComponent<MarketingScript>();
                Marketing.marketingCanvas = Canvas;
                Marketing.posterImage = Poster;
                Marketing.rateUsObject = RateUs;
            }
        }
    }

    public GameObject Prompt { get; }

    public VersionInfo Version { get; }

    public GameObject UpdateButton { get; }

    public GameObject CancelButton { get; }

    public GameObject VideoNot { get; }

    public GoogleMobileAdsDemoScript Ads { get; }

    /// <summary>
    /// Null, like the other three marketing properties, when the fixture was built without
    /// marketing.
    /// </summary>
    public GameObject? Canvas { get; }

    public RawImage? Poster { get; }

    public GameObject? RateUs { get; }

    public MarketingScript? Marketing { get; }
}
