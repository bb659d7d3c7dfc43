/*
 * Shows the running ad and the banner by polling: each LateUpdate reads the mediation object's
 * overlay and banner settings and switches the panels to match, so nothing has to notify the view.
 * Create makes the canvas, hands over the mediation object and lets Build make the widgets once.
 * The only call back is from the close button, which asks the mediation object to close the
 * overlay; the cover goes once the overlay reads null.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Facilities.Ads;

/// <summary>
/// The simulated service's look in the window: a full-screen cover for interstitials (with a countdown before
/// the close button works) and rewarded videos (with a progress bar; closing early forfeits the reward), and a
/// strip at the bottom or top for the banner. It sits on a canvas above everything else.
/// </summary>
public sealed class AdOverlayView : Behaviour
{
    public const int SortingOrder = 30000;

    private AdMediation _ads = null!;
    private Image _cover = null!, _progress = null!, _banner = null!;
    private Text _title = null!, _countdown = null!, _bannerText = null!;
    private Button _close = null!;
    /// <summary>
    /// Matches no real value, as the number compared with it is -1 or more, so the first ad gets
    /// its text written.
    /// </summary>
    private int _shownSeconds = int.MinValue;
    private bool _shownRewarded;

    /// <summary>
    /// LateUpdate uses _ads and the widgets without null checks, so the component has to be made
    /// through this method.
    /// </summary>
    internal static AdOverlayView Create(AdMediation ads, Transform parent)
    {
        var canvas = UIFactory.CreateCanvas("AdOverlay", SortingOrder, parent);
        var view = canvas.gameObject.AddComponent<AdOverlayView>();
        view._ads = ads;
        view.Build(canvas);
        return view;
    }

    private void Build(Canvas canvas)
    {
        _cover = UIFactory.CreatePanel(canvas, "Cover", new Color(0.08f, 0.09f, 0.12f, 0.97f));
        _title = UIFactory.CreateText(_cover, "Title", "", new Vector2(0, 80), new Vector2(900, 80), 44, TextAnchor.MiddleCenter, Color.white);
        _countdown = UIFactory.CreateText(_cover, "Countdown", "", new Vector2(0, -10), new Vector2(900, 50), 28, TextAnchor.MiddleCenter, new Color(0.85f, 0.85f, 0.85f, 1f));
        var bar = UIFactory.CreateImage(_cover, "ProgressBack", new Vector2(0, -80), new Vector2(600, 14), null, new Color(0.3f, 0.3f, 0.3f, 1f));
        _progress = UIFactory.CreateImage(bar, "Progress", Vector2.Zero, Vector2.Zero, null, new Color(0.35f, 0.75f, 0.3f, 1f), AnchorPreset.Stretch);
        _progress.type = Image.Type.Filled;
        _progress.fillMethod = Image.FillMethod.Horizontal;
        _close = UIFactory.CreateButton(_cover, "Close", "X", new Vector2(-30, -30), new Vector2(56, 56), () => _ads.CloseOverlay(), AnchorPreset.TopRight);
        _close.shortcut = KeyCode.Escape;
        _banner = UIFactory.CreatePanel(canvas, "Banner", Vector2.Zero, new Vector2(728, 70), new Color(0.95f, 0.93f, 0.85f, 1f), AnchorPreset.Bottom);
        _bannerText = UIFactory.CreateText(_banner, "BannerText", "Your ad here — simulated banner", Vector2.Zero, new Vector2(700, 60), 24);
        _cover.gameObject.SetActive(false);
        _banner.gameObject.SetActive(false);
    }

    private void LateUpdate()
    {
        var o = _ads.Overlay;
        _cover.gameObject.SetActive(o is not null);
        if (o is not null)
        {
            bool rewarded = o.Kind == AdKind.RewardedVideo;
            _title.text = rewarded ? "Rewarded video" : "Advertisement";
            // The countdown's text changes once a second: only then is a new one made (and laid out again).
            int seconds = (int)MathF.Ceiling(o.Remaining);
            // An interstitial of 5 s gives 2 at 3.2 s elapsed (1.8 left, rounded up) and -1 from 5
            // s on, which brings in the closable text. The rewarded flag is compared too, since
            // both kinds can share a number but not the wording.
            int shown = rewarded ? seconds : o.CanClose ? -1 : seconds;
            if (shown != _shownSeconds || rewarded != _shownRewarded)
            {
                _shownSeconds = shown;
                _shownRewarded = rewarded;
                _countdown.text = rewarded
                    ? $"Watch to the end for your reward: {seconds} s"
                    : o.CanClose ? "You can close this ad" : $"Close in {seconds} s";
            }
            // A duration of zero or less shows a full bar and avoids dividing by zero.
            _progress.fillAmount = o.Duration <= 0f ? 1f : Mathf.Clamp01(o.Elapsed / o.Duration);
            _close.interactable = o.CanClose;
        }
        // The banner gives way to a full-screen ad and returns afterwards if it is still wanted.
        bool banner = _ads.BannerVisible && o is null;
        _banner.gameObject.SetActive(banner);
        if (banner)
        {
            var rt = _banner.rectTransform;
            // Applied every frame, so a changed position or size shows without a rebuild. Smart
            // takes the default arm, 728 by 70.
            rt.SetAnchor(_ads.BannerPosition == BannerPosition.Top ? AnchorPreset.Top : AnchorPreset.Bottom);
            rt.anchoredPosition = Vector2.Zero;
            rt.sizeDelta = _ads.BannerSize switch
            {
                BannerSize.Large => new Vector2(320, 90),
                BannerSize.Rectangle => new Vector2(300, 250),
                BannerSize.Banner => new Vector2(320, 50),
                _ => new Vector2(728, 70),
            };
        }
    }
}
