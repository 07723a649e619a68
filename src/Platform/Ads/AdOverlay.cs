/*
 * Builds the whole ad screen in code and then runs it as a behaviour on the root object. Build
 * wires the widgets to the network, OnFrame counts down, and ShowCountdown flips the overlay once
 * from waiting to over, which unlocks closing and reports a rewarded ad as earned. Closing only
 * asks the network to finish the ad; an overlay destroyed while its ad still shows reports that
 * instead.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Ads;

/// <summary>
/// A full-screen ad on the canvas: the card's picture and line, a countdown in real time (game
/// time stands still meanwhile) and a close button that works once the countdown is over, by
/// click, Esc or the gamepad's B. A rewarded ad pays when its countdown ends.
/// </summary>
internal sealed class AdOverlay : Behaviour
{
    public const string ObjectName = "Ad overlay";

    private OfflineAdNetwork _network = null!;
    private FullScreenAd _ad = null!;
    private Label _countdown = null!;
    private Button _close = null!;
    private double _remaining;
    /// <summary>
    /// Starts at -1, which no countdown second can equal, so the first call always writes the
    /// label.
    /// </summary>
    private int _shownSecond = -1;
    /// <summary>
    /// Goes from false to true once and never back; OnFrame stops calling ShowCountdown after that,
    /// so the reward is reported at most once.
    /// </summary>
    private bool _over;

    public static SceneObject Build(World world, OfflineAdNetwork network, FullScreenAd ad, float countdown)
    {
        var root = world.CreateObject(ObjectName);
        // Modal: drawn over every other panel, menus included, and nothing under it takes input.
        var backdrop = root.Add(new Panel { Color = new Color(0.02f, 0.03f, 0.07f, 0.97f), Modal = true });
        backdrop.Stretch();
        var centre = new Vector2(0.5f, 0.5f);

        // The frame is the clickable part, 8 units larger than the picture on each side, so its
        // hover colour shows as a border. The image lets pointer hits through to it, and clicks
        // count during the countdown too.
        var frame = world.CreateObject("Ad picture", root.Transform).Add(new Button { NormalColor = new Color(1f, 1f, 1f, 0.9f), HoverColor = new Color(1f, 0.9f, 0.5f, 1f), PressedColor = Color.White });
        frame.PlaceAt(centre, new Vector2(0f, 80f), new Vector2(1136f, 646f));
        frame.Clicked.AddListener(() => network.Clicked(ad));
        var picture = world.CreateObject("Ad image", frame.Transform).Add(new Image { Texture = network.Picture(ad.Card.Picture), RaycastTarget = false });
        picture.PlaceAt(centre, Vector2.Zero, new Vector2(1120f, 630f));

        var tag = world.CreateObject("Ad tag", root.Transform).Add(new Label { Text = ad.Format == AdFormat.Rewarded ? "Rewarded ad · Fortune Island" : "Ad · Fortune Island", FontSize = 30f, Horizontal = HorizontalAlign.Left, Color = new Color(1f, 0.88f, 0.35f) });
        tag.PlaceAt(centre, new Vector2(-260f, 440f), new Vector2(600f, 50f));
        var line = world.CreateObject("Ad line", root.Transform).Add(new Label { Text = ad.Card.Line, FontSize = 46f, WordWrap = true });
        line.PlaceAt(centre, new Vector2(0f, -320f), new Vector2(1500f, 110f));

        var countdownLabel = world.CreateObject("Ad countdown", root.Transform).Add(new Label { FontSize = 34f, Horizontal = HorizontalAlign.Right });
        countdownLabel.PlaceAt(new Vector2(1f, 1f), new Vector2(-460f, -60f), new Vector2(440f, 60f));
        var close = world.CreateObject("Ad close", root.Transform).Add(new Button { Caption = "Close", Hotkey = Key.Escape, FontSize = 32f, Interactable = false });
        close.PlaceAt(new Vector2(1f, 1f), new Vector2(-130f, -60f), new Vector2(220f, 76f));

        // Added last because it needs the finished label and button.
        var overlay = root.Add(new AdOverlay { _network = network, _ad = ad, _countdown = countdownLabel, _close = close, _remaining = countdown });
        close.Clicked.AddListener(overlay.CloseNow);
        // Fills the label before the first frame. With a countdown of zero or less the ad is over
        // at once, and a rewarded one is reported as earned before Build returns.
        overlay.ShowCountdown();
        return root;
    }

    protected internal override void OnFrame()
    {
        if (!_over)
        {
            // AdNetwork sets the time scale to 0 while an ad shows, so scaled time would never run
            // this down.
            _remaining -= Time.UnscaledDeltaTime;
            ShowCountdown();
            // Leaving here means a B press in the frame that ends the countdown is not read;
            // closing by gamepad starts with the next frame.
            return;
        }

        if (World.Input.Modal.GetButtonDown(GamepadButton.East))
        {
            CloseNow();
        }
    }

    protected internal override void OnDestroyed()
    {
        // Covers an overlay removed by some way other than closing, so the network does not go on
        // treating the ad as on screen.
        if (_ad.IsShowing)
        {
            _network.OverlayGone(_ad);
        }
    }

    private void CloseNow()
    {
        // The button, its hotkey and the gamepad all end here, so the check on the ad also guards
        // against a second close once it no longer shows.
        if (_over && _ad.IsShowing)
        {
            _network.Finish(_ad);
        }
    }

    private void ShowCountdown()
    {
        if (_remaining > 0)
        {
            // Rounding up shows 4.2 seconds left as 5 and keeps 1 on screen until the end, never
            // 0. The text is rebuilt only when that number changes.
            var second = (int)Math.Ceiling(_remaining);
            if (second != _shownSecond)
            {
                _shownSecond = second;
                _countdown.Text = _ad.Format == AdFormat.Rewarded ? $"Reward in {second} s" : $"Close in {second} s";
            }

            return;
        }

        _over = true;
        _close.Interactable = true;
        _countdown.Text = _ad.Format == AdFormat.Rewarded ? "Reward earned!" : string.Empty;
        if (_ad is RewardedAd rewarded)
        {
            _network.Earned(rewarded);
        }
    }
}
