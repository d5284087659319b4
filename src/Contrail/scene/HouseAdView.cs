/*
 * Switches ready-made banner and card objects on and off and keeps the rewarded card's bar and
 * countdown up to date. The banner also reserves its height at the screen edge through the screen
 * insets. For a rewarded video, the card is shown first, which resets the countdown, then progress
 * is reported repeatedly, and hiding closes whichever card is up. Objects that no longer exist are
 * passed over.
 */
using System.Globalization;
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Scene;

/// <summary>The house ads on screen: the banner strip and the two full-screen cards.</summary>
public sealed class HouseAdView : IHouseAdView
{
    private const int MaxLabelSeconds = 120;

    private readonly GameObject _banner;
    private readonly GameObject _interstitial;
    private readonly GameObject _rewarded;
    private readonly Image _progress;
    private readonly Text _progressLabel;
    private readonly float _videoSeconds;
    // the countdown text changes once a second while a video plays; its strings are made once
    private readonly string[] _secondsLeft = new string[MaxLabelSeconds + 1];
    /// <summary>
    /// The number now on the label; -1 matches no countdown value, so the next progress report
    /// writes the text.
    /// </summary>
    private int _shownSeconds = -1;

    public HouseAdView(GameObject banner, GameObject interstitial, GameObject rewarded, Image progress, Text progressLabel, float videoSeconds)
    {
        _banner = banner;
        _interstitial = interstitial;
        _rewarded = rewarded;
        _progress = progress;
        _progressLabel = progressLabel;
        _videoSeconds = videoSeconds;
        for (var i = 0; i <= MaxLabelSeconds; i++)
            _secondsLeft[i] = "Your reward in " + i.ToString(CultureInfo.InvariantCulture) + (i == 1 ? " second" : " seconds");
    }

    public void SetBannerVisible(bool visible, BannerPosition position)
    {
        if (!_banner.Exists()) return;
        var r = _banner.RectTransform!;
        // Anchors and pivot share this y, so the strip spans the full width and lies just inside
        // its edge: 1 is the top, 0 the bottom.
        var y = position == BannerPosition.Top ? 1f : 0f;
        r.AnchorMin = new Vector2(0f, y);
        r.AnchorMax = new Vector2(1f, y);
        r.Pivot = new Vector2(0.5f, y);
        _banner.SetActive(visible);
        // panels that fit themselves keep clear of the strip
        var screen = _banner.Runtime.Screen;
        // Both insets are written on each call, so a banner that moves or hides gives back the
        // space it held. With the two anchors at one height, SizeDelta.Y is the strip's full
        // height.
        var height = visible ? r.SizeDelta.Y : 0f;
        screen.BottomInset = position == BannerPosition.Top ? 0f : height;
        screen.TopInset = position == BannerPosition.Top ? height : 0f;
    }

    public void ShowInterstitialCard()
    {
        if (_interstitial.Exists()) _interstitial.SetActive(true);
    }

    public void ShowRewardedCard()
    {
        // The label may still read "Reward granted!" from the last video. Without the reset, a
        // first count equal to the last one shown would be skipped and leave that text standing.
        _shownSeconds = -1;
        if (_rewarded.Exists()) _rewarded.SetActive(true);
    }

    public void SetRewardedProgress(float fraction, bool rewarded)
    {
        if (_progress.Exists()) _progress.FillAmount = fraction;
        if (!_progressLabel.Exists()) return;
        if (rewarded)
        {
            _progressLabel.Value = "Reward granted!";
            return;
        }
        // Rounded up, so 0 appears only at the very end: a 30 second video at 0.75 has 7.5 left
        // and shows 8. The clamp keeps the index inside the prepared strings, so longer videos
        // stay at 120 until they drop below it.
        var left = Math.Clamp((int)MathF.Ceiling((1f - fraction) * _videoSeconds), 0, MaxLabelSeconds);
        if (left == _shownSeconds) return;
        _shownSeconds = left;
        _progressLabel.Value = _secondsLeft[left];
    }

    public void HideCard()
    {
        if (_interstitial.Exists()) _interstitial.SetActive(false);
        if (_rewarded.Exists()) _rewarded.SetActive(false);
    }
}
